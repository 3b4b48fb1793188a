/*
 * Holds the board's settings and scene references in public fields, and a list of cube nodes with
 * a ready flag that other code reads through read-only properties.
 */
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Flow;
using Beltshot.Game.Shooters;

namespace Beltshot.Game.Board;

/// <summary>Turns a level file into a playable board and tracks its cubes. (Skeleton.)</summary>
public sealed class BoardManager : Behaviour
{
    public const string DefaultPixelCubeResourcePath = "elements/PixelCube";
    /// <summary>
    /// The {0} takes the level's part of the path, so 12 gives levels/12.
    /// </summary>
    public const string DefaultLevelResourceFormat = "levels/{0}";
    public const int BaseMaxBoardDimension = 21;

    public Node? levelRoot;
    public Template? pixelCubePrefab;
    public float cellSize = 1f;
    public bool invertRowsOnZ;
    public bool autoScaleLevelRootByBoardSize = true;
    public FollowerQueue? followerQueue;
    public WaitingSlotsManager? waitingSlotsManager;
    public ConveyorPolylinePath? conveyorPath;

    public static BoardManager? Instance => SceneInstance<BoardManager>.Current;

    /// <summary>
    /// Entries may be null or already destroyed, so a count of standing cubes must test for both,
    /// as BotRunner.LiveCubes does.
    /// </summary>
    internal readonly List<Node?> spawnedCubes = [];
    internal bool isGameBoardInitialized;

    /// <summary>
    /// The same list under a read-only type, not a copy, so later changes show through it.
    /// </summary>
    public IReadOnlyList<Node?> SpawnedCubes => spawnedCubes;
    public bool IsGameBoardInitialized => isGameBoardInitialized;

    public void InitializeGameBoard() { }
    public void BuildBoardFromJson(string json) { }
    public void ClearBoard() { }
    public void CleanGameplayRuntimeStateBeforeNextLevel() { }
    public void NotifyPixelCubeRemovedFromBoard(PixelCube? pixel) { }
    public bool HasAnyBoardCubeOfColor(int colorIndex) => false;
}
