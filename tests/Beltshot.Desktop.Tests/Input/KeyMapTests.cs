/*
 * Checks KeyMap.Pairs from both sides: each engine key except None is the target of one pair, and
 * no Raylib key is the source of two, so a press has one meaning.
 */
using Beltshot.Desktop.Input;
using Beltshot.Engine.Input;

namespace Beltshot.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void EveryKeyTheGameKnowsHasExactlyOneWindowKey()
    {
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            int count = 0;
            foreach ((_, Key mapped) in KeyMap.Pairs)
                if (mapped == key) count++;
            Assert.True(count == 1, $"{key} is mapped {count} times");
        }
        var raylibKeys = new HashSet<Raylib_cs.KeyboardKey>();
        foreach ((Raylib_cs.KeyboardKey raylib, _) in KeyMap.Pairs) Assert.True(raylibKeys.Add(raylib), $"{raylib} maps twice");
    }
}
