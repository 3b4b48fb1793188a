using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// The colour-blind aid: a switch, stored as "settings_colorblind_enabled" (1 or 0, missing = off, flushed at once)
/// like the other settings, that puts a symbol per colour (<see cref="ColorSymbols"/>) on every cube and every
/// shooter. Cubes and shooters made while it is on get theirs as they take their colour; switching it shows or
/// takes off the symbols of the scene at once. The board and the shooters are handed the aid; a settings row switches
/// it with <see cref="SetEnabled"/>.
/// </summary>
public sealed class ColorBlindAid : Component
{
    public const string PrefsColorBlindEnabledKey = "settings_colorblind_enabled";

    /// <summary>On the cube's top face, most of its width; the bold forms nearly all of it.</summary>
    public static readonly Vector3 CubeSymbolPlace = new(0f, 0.52f, 0f);
    public const float CubeSymbolSize = 0.84f;
    public const float SimpleCubeSymbolSize = 1f;

    /// <summary>
    /// Cubes narrower than this in the world (those of boards of more than 23 cells a side, which the board shrinks to
    /// fit) carry the bold forms: in a 540 × 960 window such a cube is under 9.5 px, where the detailed forms' thinnest
    /// strokes (the triangle's, about a fifth of the cube) would fall under 1.8 px.
    /// </summary>
    public const float SimpleFormBelowCubeWidth = 0.26f;
    /// <summary>A badge on the shooter's head, in the shooter's own (unturned) space.</summary>
    public static readonly Vector3 ShooterSymbolPlace = new(-0.08f, 0.84f, 0f);
    public const float ShooterSymbolSize = 0.34f;

    // A thin face for tests; the board, the shooters and the settings row are handed the aid by the scene builders.
    public static ColorBlindAid? Instance => SceneInstance<ColorBlindAid>.Current;

    public static ColorBlindAid? Of(Scene? scene) => scene is null ? null : SceneInstance<ColorBlindAid>.Of(scene);

    public bool IsEnabled { get; private set; }

    /// <summary>Raised after the switch changes, with its new value.</summary>
    public event Action<bool>? Changed;

    protected override void Awake()
    {
        SceneInstance<ColorBlindAid>.TryRegister(this);
        IsEnabled = Scene!.Services.Store.GetInt(PrefsColorBlindEnabledKey, 0) != 0;
    }

    protected override void OnDestroy() => SceneInstance<ColorBlindAid>.Unregister(this);

    /// <summary>Turns the aid on or off, stores it at once and shows or takes off every symbol of the scene.</summary>
    public void SetEnabled(bool enabled)
    {
        if (Scene is not { } scene) return;
        scene.Services.Store.SetInt(PrefsColorBlindEnabledKey, enabled ? 1 : 0);
        scene.Services.Store.Flush();
        if (IsEnabled == enabled) return;
        IsEnabled = enabled;
        var cubes = new List<PixelCube>();
        scene.FindAll(cubes, includeInactive: true);
        foreach (PixelCube cube in cubes) Refresh(cube);
        RefreshShooters();
        Changed?.Invoke(enabled);
    }

    /// <summary>Whether the cubes last given a symbol carry the bold forms (and so the shooters do too).</summary>
    public bool SimpleForms { get; private set; }

    private void RefreshShooters()
    {
        var shooters = new List<Follower>();
        Scene!.FindAll(shooters, includeInactive: true);
        foreach (Follower shooter in shooters) Refresh(shooter);
    }

    /// <summary>Gives a cube the symbol of its colour while the aid is on, and takes it off while it is off.</summary>
    public void Refresh(PixelCube cube)
    {
        if (cube.IsDestroyed) return;
        if (IsEnabled && cube.ColorIndex >= 0)
        {
            bool simple = UsesSimpleForm(cube);
            ColorSymbols.Attach(cube.Node, cube.ColorIndex, cube.PixelColor, CubeSymbolPlace, simple ? SimpleCubeSymbolSize : CubeSymbolSize,
                simple: simple);
            // The shooters carry the forms the board's cubes carry, so a player matches the same shape.
            if (simple != SimpleForms)
            {
                SimpleForms = simple;
                RefreshShooters();
            }
        }
        else ColorSymbols.Remove(cube.Node);
    }

    /// <summary>Whether a cube is too small for the detailed symbols (see <see cref="SimpleFormBelowCubeWidth"/>).</summary>
    public static bool UsesSimpleForm(PixelCube cube) => cube.Node.LossyScale.X < SimpleFormBelowCubeWidth;

    public void Refresh(Follower shooter)
    {
        if (shooter.IsDestroyed) return;
        if (IsEnabled && shooter.ColorIndex >= 0)
            ColorSymbols.Attach(shooter.Node, shooter.ColorIndex, shooter.BodyColor, ShooterSymbolPlace, ShooterSymbolSize, badge: true,
                simple: SimpleForms);
        else ColorSymbols.Remove(shooter.Node);
    }
}
