using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.UI;

namespace Beltshot.Game.Setup;

/// <summary>What the scene builder made: the scene and the objects hosts, the bot and tests talk to.</summary>
public sealed record GameScene(
    Scene Scene,
    Camera Camera,
    GameManager GameManager,
    BoardManager BoardManager,
    BoosterManager BoosterManager,
    ConveyorPolylinePath Conveyor,
    WaitingSlotsManager WaitingSlots,
    FollowerQueue Queue)
{
    /// <summary>Casts the frame's tap for the shooters; the interface sets its <see cref="FollowerTapRouter.PointerOverInterface"/>.</summary>
    public FollowerTapRouter TapRouter { get; init; } = null!;

    /// <summary>Keeps the camera framing the scene inside <see cref="SceneFraming.SceneRect"/> as the window changes.</summary>
    public SceneFraming Framing { get; init; } = null!;

    /// <summary>The panels and popups over the board.</summary>
    public UIManager UI { get; init; } = null!;

    /// <summary>The sound manager the screens and the session's cues play through.</summary>
    public SoundManager Sound { get; init; } = null!;

    /// <summary>The reduced-motion switch the effects and the screens follow (the payment faces too, when a store is added).</summary>
    public MotionSetting Motion { get; init; } = null!;
}
