using System.Text;

namespace LittleFixes.Engine.Localization;

/// <summary>
/// Rows of a comma-separated text as spreadsheets write it: cells in double quotes may hold commas,
/// line breaks and doubled quotes (""). Blank lines are skipped. Each row keeps the line it starts on,
/// so a message can point a translator at it.
/// </summary>
internal static class CsvReader
{
    public readonly record struct Row(int Line, string[] Cells);

    /// <summary>Reads every row; <paramref name="problem"/> hears of a quoted cell left open.</summary>
    public static List<Row> Read(string text, Action<int, string>? problem = null)
    {
        var rows = new List<Row>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        int i = 0, line = 1, rowLine = 1;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        bool quoted = false, cellStarted = false;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    if (c == '\n') line++;
                    if (c != '\r') cell.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"' when !cellStarted:
                    quoted = true;
                    cellStarted = true;
                    break;
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    cellStarted = false;
                    break;
                case '\r':
                    break;
                case '\n':
                    EndRow();
                    line++;
                    rowLine = line;
                    break;
                default:
                    cell.Append(c);
                    cellStarted = true;
                    break;
            }
        }
        if (quoted) problem?.Invoke(rowLine, "a quoted cell is never closed");
        EndRow();
        return rows;

        void EndRow()
        {
            cells.Add(cell.ToString());
            cell.Clear();
            cellStarted = false;
            bool blank = true;
            foreach (var s in cells) if (s.Trim().Length > 0) { blank = false; break; }
            if (!blank) rows.Add(new Row(rowLine, cells.ToArray()));
            cells.Clear();
        }
    }
}
