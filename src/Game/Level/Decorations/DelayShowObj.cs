using System.Collections;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>Shows a list of objects, in order, a while after its first frame.</summary>
public sealed class DelayShowObj : Component
{
    public GameObject[] obj_need_to_show = Array.Empty<GameObject>();
    public float timeWait;

    protected override void Start() => StartRoutine(ShowLater());

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(timeWait);
        foreach (var go in obj_need_to_show) go?.SetActive(true);
    }
}
