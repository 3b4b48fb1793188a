/*
 * Checks when an outline component passes its thickness and colour to the label on the same node.
 * Each case sets the visible and enabled flags, runs one frame and then reads the width from the
 * label.
 */
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

public sealed class TextMeshOutlineTests
{
    /// <summary>
    /// Width is passed on only when both flags are true and the thickness is above zero; a
    /// thickness of -1 gives 0, not a negative width.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true, true, 0.05f)]
    [InlineData(0f, true, true, 0f)]
    [InlineData(-1f, true, true, 0f)]
    [InlineData(0.05f, false, true, 0f)]
    [InlineData(0.05f, true, false, 0f)]
    public void TheLabelIsOutlinedOnlyWhileShownEnabledAndThick(float thickness, bool visible, bool enabled, float width)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        TextLabel label;
        TextMeshOutline outline;
        using (scene.MakeCurrent())
        {
            Node node = scene.CreateNode("Ammo");
            label = node.AddComponent<TextLabel>();
            outline = node.AddComponent(new TextMeshOutline { thickness = thickness, outlineColor = new Color(0.1f, 0.2f, 0.3f, 1f) });
        }
        outline.SetOutlineVisible(visible);
        outline.Enabled = enabled;
        host.Step();
        Assert.Equal(width, label.OutlineWidth);
        if (width > 0f) Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), label.OutlineColor);
        // A sample count of 2 reads back as 4, so low values are raised.
        Assert.Equal(4, new TextMeshOutline { sampleCount = 2 }.SampleCount);
    }
}
