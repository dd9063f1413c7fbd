using System.Globalization;

namespace LittleFixes.Game;

// The level the player will most likely play next, made ready while another screen shows: on the home
// screen the level Play starts, in a level the one after it. Its template file and the skeleton and pictures
// it names are read on a worker; once they are in, the template is built (a few milliseconds), its
// pictures are rasterised and made into textures a few a frame, and the scenery beside it is laid out on a
// worker, so loading it takes a frame.
public sealed partial class GameController
{
    // Frames a screen shows before the next level is got ready: a second, so its own first frames go first.
    private const int SettleFrames = 60;

    [NotSerialized] private int _readyLevel;
    [NotSerialized] private int _settled;
    // The next level's files being read on a worker, and its template's path.
    [NotSerialized] private Task? _readingAhead;
    [NotSerialized] private string? _aheadPath;
    // The next level's template once built and its art under way, until a load plays it.
    [NotSerialized] private GameObject? _aheadTemplate;

    /// <summary>The next level's template got ready and not yet loaded, or null (for the tests).</summary>
    internal GameObject? LevelReadyAhead => _aheadTemplate;

    /// <summary>How far the next level is got ready: "reading" its files, "built" and its art under way, or "none" (for the tests).</summary>
    internal string AheadStage => _readingAhead != null ? "reading" : _aheadTemplate != null ? "built" : "none";

    private void GetNextLevelReady()
    {
        // NOTE: a headless screen draws nothing, so there is nothing to get ready.
        if (loading != null || Runtime.Graphics is NullGraphics || !DataManager.instance.Alive()) return;
        if (_readingAhead != null)
        {
            if (!_readingAhead.IsCompleted) return;
            _readingAhead = null;
            // NOTE: a level asked for while its files were read loaded them itself: nothing is left to get ready.
            if (_aheadPath == null) return;
            var template = Runtime.Assets.LoadTemplate(_aheadPath);
            if (template?.GetComponent<LevelController>() == null) return;
            Runtime.PrepareArtAhead(template);
            if (Camera.Main(Runtime) is { } cam)
                Runtime.FindObjectOfType<LevelSides>()?.DressAhead(template.GetComponent<LevelController>(), cam.PixelsPerUnit);
            _aheadTemplate = template;
            return;
        }
        int next = LevelLoaded ? Save.currentLevel + 1
            : Settings?.loadLv == true ? Settings.level
            : Save.currentLevel == 0 ? 1 : Save.currentLevel;
        if (next == _readyLevel || next > TotalLevel) return;
        if (++_settled < SettleFrames) return;
        _settled = 0;
        _readyLevel = next;
        _aheadTemplate = null;
        var prefab = DataParam.createLevel.PrefabFor(next);
        if (prefab == null) return;
        _aheadPath = "Level/level" + prefab.Value.ToString(CultureInfo.InvariantCulture);
        _readingAhead = Runtime.Assets.ReadAhead(_aheadPath);
    }

    // A level loads from this template: when it is the one being got ready, that work is over, even if
    // its files are still being read.
    private void LoadingAhead(string path)
    {
        if (path != _aheadPath) return;
        _aheadPath = null;
        _aheadTemplate = null;
    }
}
