using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The short card over the play screen when a chapter is first reached: the first time the first level of a
/// chapter after the first (11, 21, 31...) is loaded as the furthest level the player has reached, "A new chapter!"
/// and the chapter's title show for <see cref="seconds"/> once the loading bar is down. It lets every press through.
/// Which chapters have had their card is kept in the store under "chapterCard" (the highest such chapter).
/// </summary>
public sealed class ChapterCard : Component
{
    public GameObject? card;
    public LocalizedText? title;
    public float seconds = 2.4f;

    public const string PrefsKey = "chapterCard";

    [NotSerialized] private float _left;

    protected override void Awake() => card?.SetActive(false);

    /// <summary>Shows the card if loading <paramref name="level"/> reaches a chapter for the first time.</summary>
    public void ShowIfReached(int level, int hightestLevel)
    {
        if (card == null || !Chapters.Opens(level) || level != hightestLevel) return;
        int chapter = Chapters.Of(level);
        if (Runtime.Prefs.GetInt(PrefsKey) >= chapter) return;
        Runtime.Prefs.SetInt(PrefsKey, chapter);
        if (title != null) Chapters.ShowTitle(title, chapter);
        card.SetActive(true);
        _left = seconds;
        Log.Info($"chapter {chapter} reached");
    }

    /// <summary>Takes the card down at once (the level is left).</summary>
    public void Hide()
    {
        _left = 0;
        card?.SetActive(false);
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        // The card's time runs once the level is on screen, not behind the loading bar.
        if (GameController.instance.Alive() && GameController.instance!.loading != null) return;
        _left -= Time.DeltaTime;
        if (_left <= 0) card?.SetActive(false);
    }
}
