using System.Numerics;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Rendering;

/// <summary>
/// Development lines (aiming rays and the like). A line added with no duration lives for the frame it was
/// added in; the host shows them only while its developer overlay is on.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugLine> lines = new();
    private readonly List<float> timeLeft = new();

    public IReadOnlyList<DebugLine> Lines => lines;

    /// <summary>The host's developer overlay (F3) is on: the lines are drawn.</summary>
    public bool OverlayVisible { get; set; }

    /// <summary>
    /// The play-testing keys that bend the game's rules (coins and boosters for nothing, an instant loss) are on.
    /// Only a developer build's host sets it, with its overlay: a player's build has no key that grants anything.
    /// </summary>
    public bool DeveloperKeys { get; set; }

    public void Line(Vector3 from, Vector3 to, Color color, float durationSeconds = 0f)
    {
        lines.Add(new DebugLine(from, to, color));
        timeLeft.Add(durationSeconds);
    }

    public void Ray(Vector3 origin, Vector3 direction, Color color, float durationSeconds = 0f) =>
        Line(origin, origin + direction, color, durationSeconds);

    /// <summary>Drops the lines whose time is over; called at the start of each frame.</summary>
    internal void BeginFrame(float deltaSeconds)
    {
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            float left = timeLeft[i] - deltaSeconds;
            if (left <= 0f) continue;
            lines[kept] = lines[i];
            timeLeft[kept] = left;
            kept++;
        }
        lines.RemoveRange(kept, lines.Count - kept);
        timeLeft.RemoveRange(kept, timeLeft.Count - kept);
    }
}
