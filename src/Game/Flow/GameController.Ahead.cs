using System.Globalization;

namespace LittleFixes.Game;

// The level the player will most likely play next, made ready while another screen shows: on the home
// screen the level Play starts, in a level the one after it. Its template is read and its pictures are
// rasterised and made into textures a few a frame, so loading it takes a frame.
public sealed partial class GameController
{
    // Frames a screen shows before the next level is got ready: a second, so its own first frames go first.
    private const int SettleFrames = 60;

    [NotSerialized] private int _readyLevel;
    [NotSerialized] private int _settled;

    private void GetNextLevelReady()
    {
        // NOTE: a headless screen draws nothing, so there is nothing to get ready.
        if (loading != null || Runtime.Graphics is NullGraphics || !DataManager.instance.Alive()) return;
        int next = LevelLoaded ? Save.currentLevel + 1
            : Settings?.loadLv == true ? Settings.level
            : Save.currentLevel == 0 ? 1 : Save.currentLevel;
        if (next == _readyLevel || next > TotalLevel) return;
        if (++_settled < SettleFrames) return;
        _settled = 0;
        _readyLevel = next;
        var prefab = DataParam.createLevel.PrefabFor(next);
        if (prefab == null) return;
        var template = Runtime.Assets.LoadTemplate("Level/level" + prefab.Value.ToString(CultureInfo.InvariantCulture));
        if (template != null) Runtime.PrepareArtAhead(template);
    }
}
