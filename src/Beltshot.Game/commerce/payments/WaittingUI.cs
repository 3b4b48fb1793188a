using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The waiting indicator: one cell per wait name, shown while a request of that name is out. This class keeps
/// the cells' state; what a cell looks like is the interface's: it sets <see cref="cellFactory"/> to build the
/// cell's node from its template and listens to <see cref="CellChanged"/>. Without a factory a cell is a bare
/// node, so the state works with nothing drawn.
/// </summary>
public sealed class WaittingUI : SceneSingleton<WaittingUI>
{
    private readonly List<Cell> cells = new();
    private readonly Dictionary<string, Cell> usedCells = new(StringComparer.Ordinal);

    /// <summary>Builds a cell's node under the given parent (the interface clones its "CellTemp" here).</summary>
    public Func<Node, Node>? cellFactory;

    public Node? cellTemp;

    /// <summary>Raised whenever a cell is shown, hidden or given a new text.</summary>
    public event Action<Cell>? CellChanged;

    public IReadOnlyList<Cell> Cells => cells;

    protected override void AwakeRegistered()
    {
        cellTemp ??= Node.FindChild("CellTemp");
        cellTemp?.SetActive(false);
    }

    public void Show(string key, Node? parent, string? desc)
    {
        if (!usedCells.TryGetValue(key, out Cell? cell))
        {
            Node under = parent ?? Node;
            Node node = cellFactory?.Invoke(under) ?? Scene!.CreateNode("Cell", under);
            cell = new Cell(key, node);
            usedCells[key] = cell;
            cells.Add(cell);
        }
        if (cell.status > 0) return;
        cell.IsVisible = true;
        cell.Node.SetActive(true);
        cell.TextVisible = !string.IsNullOrEmpty(desc);
        if (cell.TextVisible) cell.text_desc = desc;
        CellChanged?.Invoke(cell);
    }

    public void Show(Node parent, string? desc) => Show(parent.Name, parent, desc);

    public void Hide(string key)
    {
        if (!usedCells.TryGetValue(key, out Cell? cell)) return;
        cell.status = 0;
        cell.IsVisible = false;
        if (!cell.Node.IsDestroyed) cell.Node.SetActive(false);
        CellChanged?.Invoke(cell);
    }

    public bool HasOpenedUI()
    {
        foreach (Cell cell in cells)
            if (cell.IsVisible) return true;
        return false;
    }

    public bool IsShowing(string key) => usedCells.TryGetValue(key, out Cell? cell) && cell.IsVisible;

    /// <summary>One waiting cell: its node (named "Waitting_" and its parent's name), its text and whether it shows.</summary>
    public sealed class Cell
    {
        internal Cell(string key, Node node)
        {
            Key = key;
            Node = node;
            node.Name = "Waitting_" + (node.Parent?.Name ?? "");
        }

        public string Key { get; }
        public Node Node { get; }
        public bool IsVisible { get; internal set; }
        public bool TextVisible { get; internal set; }
        public string? text_desc;
        public int status;
    }
}
