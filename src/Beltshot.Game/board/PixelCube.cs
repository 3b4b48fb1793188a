/*
 * Keeps one cube's colour, colour index and bullet flag, set through small methods and read
 * through properties, and ends the cube by destroying its node.
 */
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Board;

/// <summary>One coloured cell of the board. (Skeleton: the helper owning this file fills it in.)</summary>
public sealed class PixelCube : Behaviour
{
    public MeshRenderer? pixelRenderer;
    public Color pixelColor = Color.White;
    /// <summary>
    /// Starts below 0, an index for which ColorSymbols.For returns -1, meaning no symbol.
    /// </summary>
    public int colorIndex = -1;
    public bool isAssignBullet;
    public float destroyPopDuration = 0.25f;

    public Color PixelColor => pixelColor;
    public int ColorIndex => colorIndex;
    public bool IsAssignBullet => isAssignBullet;
    /// <summary>
    /// Only stores the colour; the renderer is not touched here.
    /// </summary>
    public void SetPixelColor(Color color) => pixelColor = color;
    public void SetColorIndex(int index) => colorIndex = index;
    public void SetAssignBullet(bool value) => isAssignBullet = value;
    public bool ApplyCellColorFromHtml(string? htmlColor) => false;
    public void ApplyColorToRenderer() { }
    public void PlayDestroyPopThenDestroy() => Node.Destroy();
    public void KillDestroyPopTween() { }
}
