
namespace Beltshot.Game.Levels;

/// <summary>
/// How deep each cube sits as seen from the belt: layer 0 is every cube that is first on its row or column
/// from one of the four sides; with those gone, the next exposed cubes are layer 1, and so on. A shooter fires
/// only at the first cube on its line, so a cube's layer is roughly how many laps must pass before it can be hit.
/// </summary>
public static class ExposureLayers
{
    /// <summary>The layer of each cell at <c>row * Width + col</c>; -1 for an empty cell.</summary>
    public static int[] Compute(PixelArt art)
    {
        int w = art.Width, h = art.Height;
        var layers = new int[w * h];
        int left = 0;
        for (int row = 0; row < h; row++)
        for (int col = 0; col < w; col++)
        {
            bool filled = art[row, col] is not null;
            layers[row * w + col] = filled ? int.MaxValue : -1;
            if (filled) left++;
        }

        var exposed = new List<int>();
        for (int layer = 0; left > 0; layer++)
        {
            exposed.Clear();
            for (int row = 0; row < h; row++)
            {
                AddFirst(layers, exposed, row * w, 1, w);
                AddFirst(layers, exposed, row * w + w - 1, -1, w);
            }
            for (int col = 0; col < w; col++)
            {
                AddFirst(layers, exposed, col, w, h);
                AddFirst(layers, exposed, (h - 1) * w + col, -w, h);
            }
            foreach (int cell in exposed)
            {
                if (layers[cell] != int.MaxValue) continue;
                layers[cell] = layer;
                left--;
            }
        }
        return layers;
    }

    // Walks a line from its start; cells already peeled (a layer below the current one) let the view through.
    private static void AddFirst(int[] layers, List<int> exposed, int start, int step, int count)
    {
        for (int i = 0, cell = start; i < count; i++, cell += step)
        {
            if (layers[cell] == int.MaxValue)
            {
                exposed.Add(cell);
                return;
            }
        }
    }
}
