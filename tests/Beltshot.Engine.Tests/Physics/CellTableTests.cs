/*
 * Fills a CellTable with 576 neighbouring keys, removes about two thirds of them in shuffled
 * order, and checks that the removed keys are gone while the others keep their own cells. A
 * HashSet takes the same adds and removes and serves as the expected content.
 */
using System.Runtime.CompilerServices;
using Beltshot.Engine.Physics;

namespace Beltshot.Engine.Tests.Physics;

public class CellTableTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RemovingKeysInAnyOrderLeavesEveryOtherKeyFindable(int seed)
    {
        // A dense block of neighbouring keys, negative ones included, so probe runs are long and overlap.
        var random = new Random(seed);
        var table = new CellTable();
        var live = new HashSet<CellKey>();
        for (int x = -6; x < 6; x++)
        for (int y = -2; y < 2; y++)
        for (int z = -6; z < 6; z++)
        {
            var key = new CellKey(x, y, z);
            // The slot number identifies the key, so a lookup that lands on a wrong cell shows:
            // key (1, -1, 2) gives 902.
            table.FindOrAdd(key, out _) = new GridCell([new GridEntry(x * 1000 + y * 100 + z, default, default)]);
            live.Add(key);
        }

        // The array is a copy, so live can shrink during the loop.
        CellKey[] order = live.OrderBy(_ => random.Next()).ToArray();
        for (int i = 0; i < order.Length; i++)
        {
            if (random.Next(3) == 0) continue;
            table.Remove(order[i]);
            live.Remove(order[i]);
            Assert.True(Unsafe.IsNullRef(ref table.Find(order[i])), $"{order[i]} still found after removal");
        }

        Assert.Equal(live.Count, table.Count);
        foreach (CellKey key in live)
        {
            ref GridCell cell = ref table.Find(key);
            Assert.False(Unsafe.IsNullRef(ref cell), $"{key} lost");
            Assert.Equal(key.X * 1000 + key.Y * 100 + key.Z, cell.Storage[0].Slot);
        }
    }
}
