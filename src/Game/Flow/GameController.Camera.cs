/*
 * Fits the camera and canvas to the screen through ScreenFit and steps the win zoom. SetCanvas
 * runs at start and after a resize, and Original_sizeCam keeps the size it ends with, which
 * RefreshLevel gives back to the camera. The zoom's target goes in through SetZoomInfo;
 * FixedUpdate then moves the camera while zoomCam is set and the win panel shows.
 */
using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

// Fitting the camera and interface to the screen, and the controller's own zoom.
public sealed partial class GameController
{
    [NotSerialized] public int typeScreen;
    [NotSerialized] public bool zoomCam;
    [NotSerialized] public float Original_sizeCam;
    public float maxOrthoWin = 7f;
    public float speedZoomWin = 7f;
    public float speedMoveCamWin = 1f;
    [NotSerialized] public readonly CameraZoom zoom = new();

    public int CheckScreen()
    {
        typeScreen = ScreenFit.CheckScreen(Runtime.Graphics.Width, Runtime.Graphics.Height);
        return typeScreen;
    }

    public void SetCanvas()
    {
        cam = Runtime.MainCamera;
        typeScreen = ScreenFit.Apply(Runtime, cam, canvasScaler);
        // Read after Apply, so this is the size that belongs to the new fit, or 0 without a
        // camera.
        Original_sizeCam = cam?.OrthographicSize ?? 0;
    }

    public void ResetPos_OfCamera()
    {
        if (cam == null) return;
        var p = cam.Transform.Position;
        cam.Transform.Position = new Vector3(0, 0, p.Z);
    }

    public void WaitZoomCam()
    {
        if (LevelLoaded) currentLevel!.WaitZoomCam();
    }

    public void SetZoomInfo(Vector3 point, float maxOrtho, float speedZoom, float speedMoveCam) =>
        zoom.SetZoomInfo(cam, point, maxOrtho, speedZoom, speedMoveCam);

    protected override void FixedUpdate()
    {
        if (zoomCam && cam != null && Shown(Win)) zoom.Step(cam, Time.DeltaTime);
    }

    public void ShowFireWork(bool show) => FireWork?.SetActive(show);

    public void HandleZoomCam() { }
}
