using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// One coloured cell of the board: its colour, the colour index it shares with the shooters of that colour,
/// and whether a bullet is already on its way to it. A hit plays a short pop and destroys it, and its
/// destruction is reported to the board.
/// </summary>
public sealed class PixelCube : Behaviour
{
    /// <summary>The renderer colour slot the cube overrides; the shared material itself is never changed.</summary>
    public const string ColorId = MeshRenderer.ColorProperty;

    public const float MinDestroyPopDuration = 0.01f;
    public const float PopPeakScale = 1.5f;
    public const float PopEndScale = 0.5f;

    /// <summary>The renderer showing the colour; the first one on the cube or below it (inactive ones too) when unset.</summary>
    public MeshRenderer? pixelRenderer;

    public Color pixelColor = Color.White;
    public int colorIndex = -1;

    /// <summary>The board that spawned the cube, which it tells of its pop and its removal; none for a cube set down on its own.</summary>
    public BoardManager? board;

    /// <summary>A bullet is already flying to this cube: aiming and fever skip it.</summary>
    public bool isAssignBullet;

    /// <summary>Length of the pop, grow then shrink; read as at least <see cref="MinDestroyPopDuration"/>.</summary>
    public float destroyPopDuration = 0.25f;

    internal Sequence? destroyPopSequence;

    public Color PixelColor => pixelColor;
    public int ColorIndex => colorIndex;
    public bool IsAssignBullet => isAssignBullet;

    protected override void Awake()
    {
        if (pixelRenderer is not { IsDestroyed: false }) pixelRenderer = Node.GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    protected override void OnEnable() => ApplyColorToRenderer();

    protected override void OnDestroy()
    {
        KillDestroyPopTween();
        if (board is not null) board.NotifyPixelCubeRemovedFromBoard(this);
    }

    public void SetPixelColor(Color color)
    {
        pixelColor = color;
        ApplyColorToRenderer();
        RefreshSymbol();
    }

    public void SetColorIndex(int index)
    {
        colorIndex = index;
        RefreshSymbol();
    }

    // The colour-blind aid's symbol follows the colour, when the aid is on.
    private void RefreshSymbol()
    {
        if (board is { colorBlindAid.IsEnabled: true }) board.colorBlindAid.Refresh(this);
    }

    public void SetAssignBullet(bool value) => isAssignBullet = value;

    /// <summary>Shows a level colour string; false, keeping the current colour, when it is blank or no colour.</summary>
    public bool ApplyCellColorFromHtml(string? htmlColor)
    {
        if (string.IsNullOrWhiteSpace(htmlColor) || !Color.TryParseHtml(htmlColor, out Color color)) return false;
        SetPixelColor(color);
        return true;
    }

    public void ApplyColorToRenderer()
    {
        if (pixelRenderer is { IsDestroyed: false } renderer) renderer.SetColor(ColorId, pixelColor);
    }

    /// <summary>
    /// Pops the cube and destroys it when the pop ends. Its colliders go at once, so nothing hits it again; it
    /// stays on the board, still marked as targeted, until it is gone.
    /// </summary>
    public void PlayDestroyPopThenDestroy()
    {
        if (Scene is not { } scene || Node.IsDestroyed || Node.IsDestroyPending) return;
        // The pop's sound, the view's small shake and the flying bits.
        if (board is not null) board.ReportCubePopped(this);
        KillDestroyPopTween();
        DisableColliders(Node);
        // Played from the scene's pops that have ended, so a hit makes no new tweens.
        destroyPopSequence = CubePop.Play(this, scene.Tweens, DestroyPopHalf);
    }

    /// <summary>Seconds of each half of the pop, the grow and the shrink.</summary>
    internal float DestroyPopHalf => (destroyPopDuration >= MinDestroyPopDuration ? destroyPopDuration : MinDestroyPopDuration) * 0.5f;

    /// <summary>Stops the pop and every other tween on the cube.</summary>
    public void KillDestroyPopTween()
    {
        if (destroyPopSequence is { IsActive: true } pop) pop.Kill();
        destroyPopSequence = null;
        Node.KillTweens();
    }

    internal void FinishDestroyPop()
    {
        destroyPopSequence = null;
        Node.Destroy();
    }

    /// <summary>The pop <paramref name="pop"/> has ended: this cube no longer holds it, so it can serve another cube.</summary>
    internal void ForgetDestroyPop(Sequence pop)
    {
        if (destroyPopSequence == pop) destroyPopSequence = null;
    }

    private static void DisableColliders(Node node)
    {
        for (int i = 0; i < node.Components.Count; i++)
            if (node.Components[i] is BoxCollider collider) collider.Enabled = false;
        for (int i = 0; i < node.Children.Count; i++) DisableColliders(node.Children[i]);
    }
}
