using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Play.Board;

public sealed partial class BoardManager
{
    /// <summary>
    /// Why the last level build made no board: its file is missing or cannot be played; null after a good build.
    /// The game plays such a level as won at once; the bot reports it instead.
    /// </summary>
    public string? LevelProblem { get; private set; }

    public void BuildBoardFromResources(string resourcePath)
    {
        LevelProblem = null;
        if (string.IsNullOrEmpty(resourcePath))
        {
            Warn("BoardManager: resourcePath is empty.");
            return;
        }
        // Past the shipped levels every number is a remix of a shipped picture.
        string? text = Scene?.Resources.LoadText(resourcePath) ?? Levels.LevelRemixer.RemixFor(resourcePath, Scene?.Resources);
        if (text is null)
        {
            Error("BoardManager: failed to load Resources/" + resourcePath);
            LevelProblem = "no level file";
            // A number below the last shipped level always has its file: one missing is a broken installation.
            if (Scene?.Resources is { } resources && resourcePath.StartsWith("levels/", StringComparison.Ordinal)
                && int.TryParse(resourcePath.AsSpan("levels/".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                && Levels.LevelRemixer.IsMissingShippedLevel(level, resources))
            {
                LevelProblem = $"its file is missing among the shipped levels 1 to {Levels.LevelRemixer.LastShippedLevel(resources)}";
                Error($"BoardManager: level {level} cannot be played: {LevelProblem}; the game's files are incomplete (reinstall the game).");
            }
            return;
        }
        BuildBoardFromJson(text);
    }

    /// <summary>
    /// Builds the level in <paramref name="json"/>: cubes for its visible cells and shooters for its queue. A level
    /// that cannot be read, or has no size, is logged and leaves the board as it was.
    /// </summary>
    public void BuildBoardFromJson(string json)
    {
        LevelProblem = null;
        ResolveLevelRoot();
        if (levelRoot is not { IsDestroyed: false } root)
        {
            Error("BoardManager: LevelRoot is not assigned.");
            return;
        }
        if (pixelCubePrefab is null)
        {
            Error("BoardManager: missing PixelCube prefab (assign it or place it at Resources/elements/PixelCube).");
            return;
        }
        if (!LevelJsonReader.TryRead(json, out LevelBoardDto? data) || data.cells is null)
        {
            Refuse("BoardManager: invalid level JSON.");
            return;
        }
        NormalizeDimensions(data);
        if (data.width < 1 || data.height < 1)
        {
            Refuse("BoardManager: invalid width/height values.");
            return;
        }
        if (data.width > LevelBoardDto.MaxSide || data.height > LevelBoardDto.MaxSide)
        {
            Refuse(string.Create(CultureInfo.InvariantCulture,
                $"BoardManager: the level is {data.width} x {data.height} cells; a level is at most {LevelBoardDto.MaxSide} x {LevelBoardDto.MaxSide}."));
            return;
        }
        if (CountCells(data.cells) > LevelBoardDto.MaxCells)
        {
            Refuse(string.Create(CultureInfo.InvariantCulture,
                $"BoardManager: the level has {CountCells(data.cells)} cells; a level holds at most {LevelBoardDto.MaxCells}."));
            return;
        }

        ApplyLevelRootScaleForBoardSize(data.width, data.height);
        cellColors.Clear();
        BuildColorIndexMap(data, cellColors);
        UpdateDebugColorIndexMatrix(data);
        ClearBoard();
        SpawnCubes(data, root);
        cellColors.Clear();
        BuildFollowers(data);
        PrepareForPlay();
    }

    /// <summary>Makes shelved cube pops of <paramref name="half"/> seconds a half until <paramref name="count"/> of them wait.</summary>
    internal void PrepareCubePops(float half, int count)
    {
        if (Scene is { } scene) CubePop.Prepare(scene.Tweens, half, count);
    }

    /// <summary>
    /// Makes, while the level is built, what shots and pops would otherwise make in the middle of play the first time
    /// they need more of it than before: bullets, cube pops, shooters' exit animations and grid cells for the shooters
    /// on the move. Sized by the shooters that can fire at once, one per belt slot and one per waiting slot (fever):
    /// two bullets in flight and two pops playing for each, and one exit for each.
    /// </summary>
    private void PrepareForPlay()
    {
        if (Scene is not { } scene) return;
        int belt = conveyorPath?.MaxSlots ?? 0;
        int parked = waitingSlotsManager?.SlotCount ?? 0;
        int firing = belt + parked;
        if (firing <= 0) return;

        for (int i = 0; i < spawnedCubes.Count; i++)
        {
            if (spawnedCubes[i]?.GetComponent<PixelCube>() is not { } pixel) continue;
            PrepareCubePops(pixel.DestroyPopHalf, 2 * firing);
            break;
        }

        IReadOnlyList<Follower?> shooters = followerQueue?.Followers ?? [];
        Template? lastBullet = null;
        for (int i = 0; i < shooters.Count; i++)
        {
            if (shooters[i] is not { } shooter) continue;
            shooter.PrepareReleases(scene.Tweens, firing);
            if (shooter.followerBulletPrefab is { } bullet && bullet != lastBullet)
            {
                bulletPool.Reserve(bullet, 2 * firing);
                lastBullet = bullet;
            }
        }

        // A shooter's tap box spans at most two cells each way across the board's plane.
        scene.Physics.ReserveGridCells(4 * firing);
    }

    private void Refuse(string message)
    {
        Error(message);
        LevelProblem = message["BoardManager: ".Length..];
    }

    private static int CountCells(List<LevelCellDto?> cells)
    {
        int n = 0;
        foreach (LevelCellDto? cell in cells)
            if (cell is not null) n++;
        return n;
    }

    // What each colour string of the level being built reads as; filled by the colour index map.
    private readonly Dictionary<string, CellColor> cellColors = new(StringComparer.Ordinal);

    private void SpawnCubes(LevelBoardDto data, Node root)
    {
        List<LevelCellDto?> cells = data.cells!;
        // Single-precision arithmetic on integers converted first, as the level tools place cells.
        float halfWidth = ((float)data.width - 1f) * 0.5f;
        float halfHeight = ((float)data.height - 1f) * 0.5f;
        spawnedCubes.EnsureCapacity(cells.Count);
        cubeGridPositions.EnsureCapacity(cells.Count);
        string? lastColor = null;
        CellColor look = default;
        for (int i = 0; i < cells.Count; i++)
        {
            LevelCellDto? cell = cells[i];
            if (cell is null) continue;
            if (!ReferenceEquals(cell.color, lastColor))
            {
                look = LookUpCellColor(cell.color);
                lastColor = cell.color;
            }
            if (look.Transparent) continue;
            // In long: a row far outside the board must not wrap round to the other side when inverted.
            long row = invertRowsOnZ ? (long)data.height - 1 - cell.row : cell.row;

            Node cube = pixelCubePrefab!.Instantiate(root);
            // The clone keeps the template's height above the board.
            cube.LocalPosition = new Vector3(
                cellSize * ((float)cell.col - halfWidth),
                cube.LocalPosition.Y,
                cellSize * ((float)row - halfHeight));
            cube.LocalRotation = Quaternion.Identity;

            if (cube.GetComponent<PixelCube>() is { } pixel)
            {
                pixel.board = this;
                // The index the colour map has just written into the record.
                pixel.SetColorIndex(cell.colorIndex);
                if (look.Parsed) pixel.SetPixelColor(look.Color);
                // The file's own row, never the inverted one: the debug matrix is laid out as the file is.
                cubeGridPositions[pixel] = (cell.row, cell.col);
            }
            spawnedCubes.Add(cube);
        }
    }

    private CellColor LookUpCellColor(string? color)
    {
        if (color is not null && cellColors.TryGetValue(color, out CellColor look)) return look;
        // Only a record whose colour string is missing was left out of the map: the same reading, made here.
        Color value = default;
        bool parsed = !string.IsNullOrWhiteSpace(color) && Color.TryParseHtml(color, out value);
        return new CellColor(-1, IsTransparentCellColor(color), parsed, value);
    }

    /// <summary>
    /// Fills a width or height of 0 or less from the largest column or row of the cells. A size given in the
    /// file is kept, even when a cell lies outside it.
    /// </summary>
    public static void NormalizeDimensions(LevelBoardDto? data)
    {
        if (data?.cells is not { Count: > 0 } cells) return;
        bool any = false;
        int maxRow = int.MinValue;
        int maxCol = int.MinValue;
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i] is not { } cell) continue;
            any = true;
            maxRow = Math.Max(maxRow, cell.row);
            maxCol = Math.Max(maxCol, cell.col);
        }
        if (!any) return;
        // A cell in the last int column or row would need a size past the int range: the size stays unset.
        if (maxCol >= 0 && maxCol < int.MaxValue && data.width <= 0) data.width = maxCol + 1;
        if (maxRow >= 0 && maxRow < int.MaxValue && data.height <= 0) data.height = maxRow + 1;
    }

    /// <summary>
    /// Keeps boards of up to <see cref="BaseMaxBoardDimension"/> cells at the level root's own size and shrinks
    /// larger ones in x and z to fit the same space; the height is never scaled.
    /// </summary>
    public void ApplyLevelRootScaleForBoardSize(int width, int height)
    {
        if (!autoScaleLevelRootByBoardSize || levelRoot is not { IsDestroyed: false } root) return;
        CacheLevelRootBaseScale();
        int n = Math.Max(width, height);
        if (n < 1) return;
        float factor = n > BaseMaxBoardDimension ? (float)BaseMaxBoardDimension / n : 1f;
        root.LocalScale = new Vector3(factor * levelRootBaseScale.X, levelRootBaseScale.Y, factor * levelRootBaseScale.Z);
    }

    /// <summary>Hands the level's shooters, with their colour indices, to the queue; a level without any empties it.</summary>
    public void BuildFollowers(LevelBoardDto? data)
    {
        ResolveFollowerQueue();
        if (followerQueue is null || data is null) return;
        if (data.followers is not { Count: > 0 } followers)
        {
            followerQueue.ClearQueue();
            return;
        }
        followerQueue.BuildQueue(followers, Math.Max(1, data.ColumnLimit));
    }
}
