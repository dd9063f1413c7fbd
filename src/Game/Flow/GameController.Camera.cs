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
    private Vector3 pointZoom;
    private float maxOrtho, speedZoom, speedMoveCam, maxOrthoTemp;
    private int donezoom;

    public int CheckScreen()
    {
        typeScreen = ScreenFit.CheckScreen(Runtime.Graphics.Width, Runtime.Graphics.Height);
        return typeScreen;
    }

    public void SetCanvas()
    {
        cam = Runtime.MainCamera;
        typeScreen = ScreenFit.Apply(Runtime, cam, canvasScaler);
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

    public void SetZoomInfo(Vector3 point, float maxOrtho_, float speedZoom_, float speedMoveCam_)
    {
        pointZoom = new Vector3(point.X - 0.22f, point.Y - 0.35f, cam?.Transform.Position.Z ?? point.Z);
        maxOrtho = maxOrtho_;
        speedZoom = speedZoom_;
        speedMoveCam = speedMoveCam_;
        maxOrthoTemp = maxOrtho + 0.5f;
        donezoom = 0;
    }

    protected override void FixedUpdate()
    {
        if (!zoomCam || cam == null || !Shown(Win)) return;
        CameraZoom.Step(cam, ref donezoom, pointZoom, maxOrtho, maxOrthoTemp, speedZoom, speedMoveCam, Time.DeltaTime);
    }

    public void ShowFireWork(bool show) => FireWork?.SetActive(show);

    public void HandleZoomCam() { }
}
