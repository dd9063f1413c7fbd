using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;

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

    /// <summary>
    /// Where the win zoom aims for a level's zoom point at the view's half-height <paramref name="orthoSize"/>.
    /// On a phone the point itself: the panel sits in the lower half, under the scene. In a landscape
    /// window the panel takes the right side, so the aim moves right until the scene stands in the middle
    /// of the part left of the panel, and up a little (never showing past the top of the level's
    /// backdrop) since nothing sits under the scene there.
    /// </summary>
    public Vector3 WinZoomAim(Vector3 point, float orthoSize)
    {
        var card = Win?.Transform.Find("Aside")?.Find("Card")?.GameObject.GetComponent<RectLayout>();
        int width = Runtime.Graphics.Width, height = Runtime.Graphics.Height;
        if (card == null || canvasScaler == null || height <= 0 || !canvasScaler.IsWide(width, height)) return point;
        if (!card.TryGetCurrentRect(out var panel, out _)) return point;
        // Screen pixels from the window's middle to the middle of the part left of the panel.
        float pixels = width / 2f - panel.X / 2f;
        float lift = Math.Clamp(BackdropTop - orthoSize - (point.Y - CameraZoom.Below), 0f, WideLift);
        return new Vector3(point.X + pixels * 2 * orthoSize / height, point.Y + lift, point.Z);
    }

    // How much higher the win zoom aims in a landscape window, and the top of a level's backdrop.
    private const float WideLift = 0.9f, BackdropTop = 7.8f;

    protected override void FixedUpdate()
    {
        if (zoomCam && cam != null && Shown(Win)) zoom.Step(cam, Time.DeltaTime);
    }

    public void ShowFireWork(bool show) => FireWork?.SetActive(show);

    public void HandleZoomCam() { }
}
