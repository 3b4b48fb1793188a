using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Board;

public sealed partial class BoardManager
{
    /// <summary>
    /// Destroys every cube of the level (at the end of the frame) and forgets them at once, so that their
    /// removal notices find them untracked and never win the level.
    /// </summary>
    public void ClearBoard()
    {
        for (int i = 0; i < spawnedCubes.Count; i++)
            if (spawnedCubes[i] is { IsDestroyed: false } cube) cube.Destroy();
        spawnedCubes.Clear();
        cubeGridPositions.Clear();
    }

    /// <summary>
    /// A cube is being destroyed. The level is won when it was one of this level's cubes, the board is live
    /// and no tracked cube is left.
    /// </summary>
    public void NotifyPixelCubeRemovedFromBoard(PixelCube? pixel)
    {
        if (pixel is null || pixel.IsDestroyed) return;
        Node? node = pixel.Node;
        bool nodeExists = node is { IsDestroyed: false };
        bool hasGridPosition = cubeGridPositions.TryGetValue(pixel, out (int Row, int Col) position);
        bool wasTracked = hasGridPosition || (nodeExists && spawnedCubes.Contains(node));
        if (hasGridPosition) SetDebugMatrixCell(position.Row, position.Col, -1);
        cubeGridPositions.Remove(pixel);
        if (nodeExists) spawnedCubes.Remove(node);
        PruneDeadCubes();
        if (wasTracked && isGameBoardInitialized && spawnedCubes.Count == 0)
            levelOutcome.NotifyBoardHasNoPixelCubesRemaining();
    }

    /// <summary>Right after a level is built: a board without a live cube is won at once.</summary>
    public void TryNotifyLevelCompleteIfNoTrackedPixelCubesAfterBoardReady()
    {
        if (!isGameBoardInitialized) return;
        PruneDeadCubes();
        if (spawnedCubes.Count == 0) levelOutcome.NotifyBoardHasNoPixelCubesRemaining();
    }

    /// <summary>Some live cube of the board has this colour index; cubes in their pop still count.</summary>
    public bool HasAnyBoardCubeOfColor(int colorIndex)
    {
        for (int i = 0; i < spawnedCubes.Count; i++)
        {
            if (spawnedCubes[i] is not { IsDestroyed: false } cube) continue;
            if (cube.GetComponent<PixelCube>() is { } pixel && pixel.ColorIndex == colorIndex) return true;
        }
        return false;
    }

    private void PruneDeadCubes()
    {
        for (int i = spawnedCubes.Count - 1; i >= 0; i--)
            if (spawnedCubes[i] is not { IsDestroyed: false }) spawnedCubes.RemoveAt(i);
    }
}
