/*
 * Builds a fixed palette of materials when an instance is constructed, and each get-only property
 * then returns that same object on every read. Sharing therefore holds only among users of one
 * instance: a second SceneLook carries its own separate materials. A change made to a material
 * itself reaches everything drawn with it.
 */
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;

namespace Beltshot.Game.Setup;

/// <summary>The scene's shared materials: one per kind of surface, tinted per object where objects differ.</summary>
internal sealed class SceneLook
{
    public Material Table { get; } = new("Table", Color.FromBytes(0x7F, 0xB8, 0xD6));
    /// <summary>
    /// The colour is read from BoardLook at construction, so the plate follows PlateColor and needs
    /// no second edit here.
    /// </summary>
    public Material BoardPlate { get; } = new("Board Plate", Beltshot.Game.Levels.BoardLook.PlateColor);
    public Material QueueMat { get; } = new("Queue Mat", Color.FromBytes(0x6C, 0xA4, 0xC4));
    public Material BeltA { get; } = new("Belt A", Color.FromBytes(0x3B, 0x41, 0x4F));
    public Material BeltB { get; } = new("Belt B", Color.FromBytes(0x47, 0x4E, 0x5E));
    public Material Rail { get; } = new("Rail", Color.FromBytes(0xF2, 0xB8, 0x3B));
    public Material Tray { get; } = new("Tray", Color.FromBytes(0x5A, 0x43, 0x34));
    public Material CardA { get; } = new("Card A", Color.FromBytes(0xFF, 0xD8, 0x5C));
    public Material CardB { get; } = new("Card B", Color.FromBytes(0xFF, 0xC7, 0x3A));
    public Material SlotRim { get; } = new("Slot Rim", Color.FromBytes(0xE9, 0xF1, 0xF7));
    public Material SlotInner { get; } = new("Slot Inner", Color.FromBytes(0xB5, 0xCB, 0xDB));
    /// <summary>
    /// White is neutral under a multiplying tint: 1 times the tint's channel leaves the tint as it
    /// is.
    /// </summary>
    public Material Cube { get; } = new("PixelCube", Color.White);
    public Material Bullet { get; } = new("Bullet", Color.FromBytes(0xFF, 0xF6, 0xB0)) { Unlit = true };
    /// <summary>
    /// The fourth component is alpha, 0.6 here, which the three-byte FromBytes calls do not pass.
    /// </summary>
    public Material BulletTrail { get; } = new("Bullet Trail", new Color(1f, 0.96f, 0.7f, 0.6f)) { Unlit = true };
    public Material Outline { get; } = new("Shooter Outline", Color.White) { Unlit = true };
    public Material Body { get; } = new("Shooter Body", Color.White);
    public Material Belly { get; } = new("Shooter Belly", Color.FromBytes(0xFF, 0xF8, 0xEE));
    public Material EyeWhite { get; } = new("Eye", Color.White) { Unlit = true };
    public Material Pupil { get; } = new("Pupil", Color.FromBytes(0x1E, 0x1E, 0x28)) { Unlit = true };
    public Material Foot { get; } = new("Foot", Color.FromBytes(0x3A, 0x33, 0x3D));
    public Material Blaster { get; } = new("Blaster", Color.FromBytes(0x4A, 0x50, 0x5C));
    public Material Hat { get; } = new("Fever Hat", Color.FromBytes(0xFF, 0x5A, 0x36));
    public Material Propeller { get; } = new("Propeller", Color.FromBytes(0x3D, 0xA5, 0xF5));
    public Material PropellerB { get; } = new("Propeller B", Color.FromBytes(0xFF, 0xD2, 0x3F));
    /// <summary>
    /// Has the same bytes as Rail but is a separate, unlit material, so recolouring one leaves the
    /// other unchanged.
    /// </summary>
    public Material Arrow { get; } = new("Belt Arrow", Color.FromBytes(0xF2, 0xB8, 0x3B)) { Unlit = true };
    public Material Shadow { get; } = new("Shadow", new Color(0.1f, 0.12f, 0.18f, 0.35f)) { Unlit = true };
}
