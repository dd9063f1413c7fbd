using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// The gallery's scrolling grid: <see cref="cellCount"/> numbered tiles in rows of
/// <see cref="columns"/>, fed to a recycling list so only the rows in sight have views. Tiles take
/// their colours in turn along the diagonals, so a scroll shows the rows sliding by.
/// </summary>
public sealed class GalleryGrid : Component, IRecyclingListSource
{
    public RecyclingList? list;
    /// <summary>A row of <see cref="columns"/> cells, each an image with a label child; kept hidden in the scene.</summary>
    public GameObject? rowTemplate;
    public int cellCount = 100;
    public int columns = 5;
    /// <summary>Row height in reference pixels, the gap between rows included.</summary>
    public float rowHeight = 170;
    public List<Sprite> tiles = new();

    // Built once, so binding a row that scrolls in makes no strings.
    private string[] _numbers = Array.Empty<string>();

    public int RowCount => columns <= 0 ? 0 : (cellCount + columns - 1) / columns;

    public float RowHeight(int row) => rowHeight;

    protected override void Start()
    {
        if (list == null || rowTemplate == null)
        {
            Log.Error($"gallery grid {GameObject.Path} needs a list and a row template");
            return;
        }
        _numbers = new string[System.Math.Max(0, cellCount)];
        for (int i = 0; i < _numbers.Length; i++) _numbers[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        list.DataSource = this;
        list.ReloadData(1f);
    }

    public RectLayout? CreateRowView(RecyclingList owner)
    {
        var view = owner.CloneRowTemplate(rowTemplate!);
        // NOTE: the template waits switched off in the scene, so its clones start off too.
        view.GameObject.SetActive(true);
        return view;
    }

    public void BindRow(RectLayout view, int row)
    {
        var cells = view.Transform;
        for (int i = 0; i < cells.ChildCount; i++)
        {
            var cell = cells.GetChild(i).GameObject;
            int index = row * columns + i;
            bool shown = i < columns && index < cellCount;
            if (cell.ActiveSelf != shown) cell.SetActive(shown);
            if (!shown) continue;
            var image = cell.GetComponent<Image>();
            if (image != null && tiles.Count > 0) image.sprite = tiles[(row + i) % tiles.Count];
            var number = cell.GetComponentInChildren<Label>();
            if (number != null) number.text = _numbers[index];
        }
    }
}
