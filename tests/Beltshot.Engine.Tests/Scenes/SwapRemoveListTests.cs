/*
 * Checks the list that removes a member by moving the last one into its place, and the scene
 * registries of enabled renderers, labels and selectables. The list keeps each member's position
 * on the member itself, through the getter and setter it is built with, so the tests check both
 * the order and the stored positions. The registry test drives the same kind of joining and
 * leaving through enabling, disabling and destroying components.
 */
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;

namespace Beltshot.Engine.Tests.Scenes;

public class SwapRemoveListTests
{
    private sealed class Member(string name)
    {
        public string Name { get; } = name;
        /// <summary>
        /// -1 means "in no list". Starting there is what lets "-X" for a member that never joined
        /// change nothing.
        /// </summary>
        public int Index { get; set; } = -1;
    }

    // "+A" joins A, "-A" takes it out; the expected members are listed in their order in the list.
    [Theory]
    [InlineData("+A +B +C", "A B C")]
    [InlineData("+A +B +C +D -B", "A D C")]
    [InlineData("+A +B +C -C", "A B")]
    [InlineData("+A +B +C -A", "C B")]
    [InlineData("+A -A", "")]
    [InlineData("+A +B +C -A -A", "C B")]
    [InlineData("+A +B -X", "A B")]
    [InlineData("+A +B +C -A +A", "C B A")]
    [InlineData("+A +B +C -B -C -A +D", "D")]
    public void LeavingMovesTheLastMemberIntoTheGapAndEveryMemberKnowsItsPlace(string steps, string expected)
    {
        // One object is kept per name, so "+A" after "-A" adds the same member again with whatever
        // index leaving gave it.
        var members = new Dictionary<string, Member>();
        var list = new SwapRemoveList<Member>(static m => m.Index, static (m, i) => m.Index = i);
        foreach (string step in steps.Split(' '))
        {
            string name = step[1..];
            if (!members.TryGetValue(name, out Member? m)) members[name] = m = new Member(name);
            if (step[0] == '+') list.Add(m);
            else list.Remove(m);
        }

        // For "+A +B +C +D -B", D moves from place 3 to B's place 1, which gives "A D C".
        Assert.Equal(expected, string.Join(' ', list.Members.Select(m => m.Name)));
        Assert.Equal(list.Members.Count, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Same(list.Members[i], list[i]);
            Assert.Equal(i, list[i].Index);
        }
        // A member that left must be back at -1. With a stale index, the second "-A" of a case
        // could take out the member now standing there.
        foreach (Member m in members.Values)
            if (!list.Members.Contains(m)) Assert.Equal(-1, m.Index);
    }

    [Fact]
    public void RegistriesListExactlyTheEnabledRenderersLabelsAndSelectables()
    {
        var scene = new Scene { CatchComponentExceptions = false };
        var renderers = new List<MeshRenderer>();
        var labels = new List<TextLabel>();
        for (int i = 0; i < 5; i++)
        {
            Node node = scene.CreateNode($"Cube {i}");
            renderers.Add(node.AddComponent<MeshRenderer>());
            labels.Add(node.AddComponent<TextLabel>());
        }
        UiCanvas canvas = Ui.Canvas(scene);
        var buttons = new List<UiButton>();
        for (int i = 0; i < 5; i++) buttons.Add(Ui.Button(canvas.Node, $"Button {i}", UiPalette.Primary, UiPalette.PrimaryDepth));

        renderers[1].Enabled = false;
        labels[0].Enabled = false;
        buttons[2].Enabled = false;
        // Destroying the node takes out its renderer and its label together, so index 3 is missing
        // from both expected sets.
        renderers[3].Node.Destroy();
        buttons[4].Node.Destroy();
        scene.Tick(1f / 60f);
        // Enabled after the tick, so renderer 1 must be back in the registry without another
        // frame.
        renderers[1].Enabled = true;

        // Sets are compared because removal does not keep the order. The count after each one
        // catches a member listed twice, which a set would hide.
        Assert.Equal(new[] { 0, 1, 2, 4 }.Select(i => renderers[i]).ToHashSet(), scene.Rendering.Renderers.ToHashSet());
        Assert.Equal(4, scene.Rendering.Renderers.Count);
        Assert.Equal(new[] { 1, 2, 4 }.Select(i => labels[i]).ToHashSet(), scene.Rendering.Labels.ToHashSet());
        Assert.Equal(3, scene.Rendering.Labels.Count);
        Assert.Equal(new[] { 0, 1, 3 }.Select(i => (UiSelectable)buttons[i]).ToHashSet(), scene.Interface.Selectables.ToHashSet());
        Assert.Equal(3, scene.Interface.Selectables.Count);
    }
}
