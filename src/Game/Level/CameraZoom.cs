using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// One fixed step of the win zoom: the view widens past the target size, then settles back on it,
/// while the camera closes in on the zoom point. Shared by the level's zoom and the game controller's.
/// </summary>
public static class CameraZoom
{
    /// <summary>Advances the zoom; true on the step it finishes (phase becomes 2).</summary>
    public static bool Step(Camera cam, ref int phase, Vector3 point, float maxOrtho, float maxOrthoTemp,
        float speedZoom, float speedMoveCam, float dt)
    {
        if (phase == 2) return false;
        float t = Math.Clamp(speedMoveCam, 0f, 1f);
        var p = cam.Transform.Position;
        if (phase == 0)
        {
            cam.OrthographicSize += speedZoom * dt;
            cam.Transform.Position = p + t * (point - p);
            if (cam.OrthographicSize >= maxOrthoTemp) phase = 1;
            return false;
        }
        cam.OrthographicSize -= speedZoom * dt / 1.1f;
        cam.Transform.Position = p + t * (point - p);
        if (cam.OrthographicSize > maxOrtho) return false;
        phase = 2;
        return true;
    }
}
