using System.Collections;
using LittleFixes.Engine;
using LittleFixes.Engine.Animation;

namespace LittleFixes.Game;

/// <summary>
/// Starts the "PointDraw" state of the animator on its own object after a random delay, so that several
/// checkpoints of a drawing do not pulse in step.
/// </summary>
public sealed class PlayAnimPointDraw : Component
{
    public float B_random;
    public float E_random = 1f;

    protected override void Start() => StartRoutine(PlayLater());

    private IEnumerator PlayLater()
    {
        float lo = MathF.Min(B_random, E_random), hi = MathF.Max(B_random, E_random);
        yield return new WaitForSeconds(lo + Random.Shared.NextSingle() * (hi - lo));
        GetComponent<Animator>()?.Play("PointDraw", 0);
    }
}
