using System.Globalization;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// The level-select grid's data source: one entry per level, laid out in rows of
/// <see cref="numberOfCellsPerRow"/> cells, 100 interface units a row. A row holds as many cells as its
/// width fits at <see cref="CellPitchUnits"/> each (four on a phone, more in a landscape window); the
/// rows are built again when the window's shape changes that count. With <see cref="levelsPerChapter"/>
/// set the grid shows one chapter's levels at a time, under the chapter's title, and the two arrows
/// beside the title move between the chapters; it opens on the chapter of the level being played.
/// </summary>
public sealed class Controller : Component, IRecyclingListSource
{
    public const float RowHeightUnits = 100f;
    /// <summary>The width a cell takes in a row, in the grid's units (a 92-unit tile and its gap).</summary>
    public const float CellPitchUnits = 120f;

    public Sprite? Unlocked;
    public Sprite? Current;
    public Sprite? Locked;
    [NotSerialized] public Sprite?[] spriteLevel = new Sprite?[3];
    public RecyclingList? scroller;
    public GameObject? cellViewPrefab;
    public int numberOfCellsPerRow = 4;
    /// <summary>Levels a chapter holds; 0 shows every level in one list.</summary>
    public int levelsPerChapter;
    public LocalizedText? chapterTitle;
    public Button? btnPreviousChapter;
    public Button? btnNextChapter;
    [NotSerialized] public List<string> _data = new();
    /// <summary>The chapter shown, from 1.</summary>
    [NotSerialized] public int chapter = 1;

    protected override void Start()
    {
        spriteLevel = new[] { Unlocked, Current, Locked };
        if (scroller == null)
        {
            Log.Error($"level grid {GameObject.Path} has no scroller");
            return;
        }
        scroller.DataSource = this;
        numberOfCellsPerRow = ColumnsThatFit(numberOfCellsPerRow);
        chapter = Math.Min(Chapters.Of(Save?.currentLevel ?? 1, levelsPerChapter), ChapterCount);
        LoadData();
    }

    private int TotalLevel => TestFeature.instance.Alive() ? TestFeature.instance!.total_level : 100;

    /// <summary>The chapters the levels fill; one when the grid shows every level.</summary>
    public int ChapterCount => levelsPerChapter <= 0 ? 1 : Chapters.Count(TotalLevel, levelsPerChapter);

    // The index of the first level shown (0 for level 1).
    private int FirstShown => levelsPerChapter <= 0 ? 0 : Chapters.FirstLevel(chapter, levelsPerChapter) - 1;

    /// <summary>The number of the first level the grid shows.</summary>
    public int FirstLevelShown => FirstShown + 1;

    public void NextChapter() => ShowChapter(chapter + 1);

    public void PreviousChapter() => ShowChapter(chapter - 1);

    /// <summary>Shows chapter <paramref name="n"/>'s levels (kept within the chapters there are).</summary>
    public void ShowChapter(int n)
    {
        n = Math.Clamp(n, 1, ChapterCount);
        if (n == chapter || scroller == null) return;
        SoundController.instance?.PlaySoundClick();
        chapter = n;
        LoadData();
    }

    // A window that changes shape may fit more or fewer cells a row: the rows are made again.
    protected override void Update()
    {
        if (scroller == null) return;
        int columns = ColumnsThatFit(numberOfCellsPerRow);
        if (columns == numberOfCellsPerRow) return;
        numberOfCellsPerRow = columns;
        scroller.DropViews();
        LoadData();
    }

    /// <summary>The cells a row of the grid's width fits now; <paramref name="otherwise"/> before it has a place.</summary>
    public int ColumnsThatFit(int otherwise)
    {
        var layout = scroller?.GetComponent<RectLayout>();
        if (layout == null || !layout.TryGetCurrentRect(out var rect, out var scale) || scale.X <= 0) return otherwise;
        return Math.Max(1, (int)MathF.Floor(rect.Width / scale.X / CellPitchUnits + 1e-3f));
    }

    private void LoadData()
    {
        int first = FirstShown;
        int total = levelsPerChapter <= 0 ? TotalLevel : Math.Clamp(TotalLevel - first, 0, levelsPerChapter);
        _data.Clear();
        for (int i = 0; i < total; i++) _data.Add((first + i).ToString(CultureInfo.InvariantCulture));
        ShowChapterHeader();
        scroller!.ReloadData(1f);
        var scroll = scroller.Scroll;
        if (scroll == null) return;
        // Within a chapter the current level counts from the chapter's first; one of another chapter opens it at the top.
        int current = (Save?.currentLevel ?? 0) - first;
        if (current > total) current = 0;
        float position = ScrollPositionFor(current, total);
        var layout = scroller.GetComponent<RectLayout>();
        if (layout != null && layout.TryGetCurrentRect(out var rect, out var scale) && scale.Y > 0)
            position = KeepRowInView(position, (Math.Max(1, current) - 1) / Math.Max(1, numberOfCellsPerRow), RowCount, rect.Height / scale.Y);
        scroll.VerticalNormalizedPosition = position;
    }

    /// <summary>
    /// The position nearest to <paramref name="position"/> (1 = top) at which a row is wholly in a viewport
    /// <paramref name="viewport"/> units tall: the grid never opens with the current level's row cut by its
    /// edge (the first row at the top, with its tiles' outlines).
    /// </summary>
    public static float KeepRowInView(float position, int row, int rows, float viewport)
    {
        float max = rows * RowHeightUnits - viewport;
        if (max <= 0 || row < 0 || row >= rows) return position;
        float offset = (1f - position) * max;
        float top = row * RowHeightUnits, bottom = top + RowHeightUnits;
        if (bottom > offset + viewport) offset = bottom - viewport;
        if (top < offset) offset = top;
        return 1f - Math.Clamp(offset, 0, max) / max;
    }

    private static SaveData? Save => DataManager.instance.Alive() ? DataManager.instance!.saveData : null;

    /// <summary>Where the grid opens: the current level's share of the list, snapped to the ends near them.</summary>
    public static float ScrollPositionFor(int currentLevel, int totalLevel)
    {
        if (totalLevel <= 0) return 1f;
        float p = 1f - (float)currentLevel / totalLevel;
        if (p >= 0.93f) return 1f;
        if (p < 0.05f) return 0f;
        return p;
    }

    private void ShowChapterHeader()
    {
        if (levelsPerChapter <= 0) return;
        if (chapterTitle != null) Chapters.ShowTitle(chapterTitle, chapter);
        if (btnPreviousChapter != null) btnPreviousChapter.interactable = chapter > 1;
        if (btnNextChapter != null) btnNextChapter.interactable = chapter < ChapterCount;
    }

    public int RowCount => numberOfCellsPerRow <= 0 ? 0 : (int)MathF.Ceiling((float)_data.Count / numberOfCellsPerRow);

    public float RowHeight(int row) => RowHeightUnits;

    public RectLayout? CreateRowView(RecyclingList list)
    {
        if (cellViewPrefab == null) return null;
        var view = list.CloneRowTemplate(cellViewPrefab);
        view.GetComponent<CellView>()?.MakeCells(numberOfCellsPerRow);
        return view;
    }

    public void BindRow(RectLayout view, int row)
    {
        var cellView = view.GetComponent<CellView>();
        if (cellView == null) return;
        for (int c = 0; c < cellView.rowCellViews.Count && c < numberOfCellsPerRow; c++)
        {
            int i = row * numberOfCellsPerRow + c;
            cellView.rowCellViews[c].SetData(FirstShown + i, i < _data.Count ? _data[i] : null, spriteLevel);
        }
    }
}

/// <summary>One row of the level grid: its cells, left to right.</summary>
public sealed class CellView : Component
{
    public List<RowCellView> rowCellViews = new();

    /// <summary>Gives the row <paramref name="count"/> cells (copies of its first), spread evenly across it.</summary>
    public void MakeCells(int count)
    {
        if (rowCellViews.Count == 0 || count <= 0) return;
        var first = rowCellViews[0];
        while (rowCellViews.Count < count)
        {
            var copy = Runtime.Instantiate(first.GameObject, Transform).GetComponent<RowCellView>();
            if (copy == null) break;
            rowCellViews.Add(copy);
        }
        for (int i = 0; i < rowCellViews.Count; i++)
        {
            var cell = rowCellViews[i];
            cell.GameObject.SetActive(i < count);
            var layout = cell.GetComponent<RectLayout>();
            if (layout != null) layout.anchorMin = layout.anchorMax = new System.Numerics.Vector2((i + 0.5f) / count, 0.5f);
        }
    }
}

/// <summary>One level button of the grid: the number, and a tile that says locked, open or current.</summary>
public sealed class RowCellView : Component
{
    public GameObject? container;
    public Label? text;
    public Image? image;
    [NotSerialized] public int IndexLevel;
    [NotSerialized] public int DataIndex;
    [NotSerialized] public string? _data;

    public void SetData(int index, string? data, Sprite?[] sprites)
    {
        IndexLevel = index + 1;
        DataIndex = index;
        _data = data;
        // Named after the level it shows, so a script can say "click Cell3".
        GameObject.Name = "Cell" + IndexLevel.ToString(CultureInfo.InvariantCulture);
        if (data == null)
        {
            container?.SetActive(false);
            if (image != null) image.Enabled = false;
            return;
        }
        container?.SetActive(true);
        if (text != null) text.text = IndexLevel.ToString(CultureInfo.InvariantCulture);
        if (image == null) return;
        image.Enabled = true;
        var save = DataManager.instance.Alive() ? DataManager.instance!.saveData : null;
        var sprite = sprites[2];
        if (IndexLevel == 1 || (save != null && IndexLevel <= save.hightestLevel)) sprite = sprites[0];
        if (save != null && IndexLevel == save.currentLevel) sprite = sprites[1];
        image.sprite = sprite;
    }

    /// <summary>The state of the tile as the player sees it, for tests and the runner.</summary>
    public string LockState(Sprite?[] sprites) => image?.sprite == sprites[1] ? "Current" : image?.sprite == sprites[0] ? "Unlocked" : "Locked";

    public void OnSelected()
    {
        if (MenuLevelScene.instance.Alive()) MenuLevelScene.instance!.LoadLevel(IndexLevel);
    }
}
