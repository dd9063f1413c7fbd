using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The win zoom: the view widens past the target size, then settles back on it, while the camera closes
/// in on a point a little below and left of the one asked for. Runs one fixed step at a time; the level
/// and the game controller each keep one.
/// </summary>
public sealed class CameraZoom
{
    public Vector3 pointZoom;
    public float maxOrtho, speedZoom, speedMoveCam, maxOrthoTemp;
    /// <summary>0 widening, 1 settling, 2 finished.</summary>
    public int donezoom;

    /// <summary>How far below the point asked for the camera closes in (and <see cref="Left"/> of it).</summary>
    public const float Below = 0.35f, Left = 0.22f;

    /// <summary>Aims at a point (world units) with the target size and speeds; z stays the camera's.</summary>
    public void SetZoomInfo(Camera? cam, Vector3 point, float maxOrtho_, float speedZoom_, float speedMoveCam_)
    {
        pointZoom = new Vector3(point.X - Left, point.Y - Below, cam?.Transform.Position.Z ?? point.Z);
        maxOrtho = maxOrtho_;
        speedZoom = speedZoom_;
        speedMoveCam = speedMoveCam_;
        maxOrthoTemp = maxOrtho + 0.5f;
        donezoom = 0;
    }

    /// <summary>Advances the zoom by a fixed step; true on the step it finishes.</summary>
    public bool Step(Camera cam, float dt)
    {
        if (donezoom == 2) return false;
        float t = Math.Clamp(speedMoveCam, 0f, 1f);
        var p = cam.Transform.Position;
        cam.Transform.Position = p + t * (pointZoom - p);
        if (donezoom == 0)
        {
            cam.OrthographicSize += speedZoom * dt;
            if (cam.OrthographicSize >= maxOrthoTemp) donezoom = 1;
            return false;
        }
        cam.OrthographicSize -= speedZoom * dt / 1.1f;
        if (cam.OrthographicSize > maxOrtho) return false;
        donezoom = 2;
        return true;
    }
}
