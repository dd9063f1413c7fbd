using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// What a level shows for a move that is not right yet: the "wrong" sound and its <see cref="wrongSign"/> (an
/// object of the level, hidden at load) for <see cref="wrongSeconds"/>. The step in play stays for the next try.
/// </summary>
public abstract class WrongMove : Component
{
    public GameObject? wrongSign;
    public float wrongSeconds = 0.8f;

    /// <summary>The sound controller's effect a wrong move plays: "wrong".</summary>
    public const int WrongSound = 5;

    private float _signLeft;

    protected override void Start() => wrongSign?.SetActive(false);

    protected override void Update()
    {
        if (_signLeft <= 0) return;
        _signLeft -= Time.DeltaTime;
        if (_signLeft <= 0) wrongSign?.SetActive(false);
    }

    /// <summary>Plays the wrong move's sound and shows its sign, with one log line saying why.</summary>
    protected void Wrong(string why)
    {
        Log.Info(why);
        SoundController.instance?.PlaySound(WrongSound);
        if (wrongSign == null) return;
        wrongSign.SetActive(true);
        _signLeft = wrongSeconds;
    }
}
