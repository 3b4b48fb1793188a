
/*
 * Checks the settings and the picture, then resizes the art, plans its shooters and writes both
 * out as level JSON.
 */
namespace Beltshot.Game.Levels;

/// <summary>Turns a picture into the text of a level file.</summary>
public static class LevelBuilder
{
    public static bool TryBuild(PixelArt art, BuildSettings settings, out string json, out string error)
    {
        json = "";
        error = settings.Problem() ?? "";
        if (error.Length > 0) return false;
        if (art.CubeCount == 0)
        {
            error = "the picture has no cubes";
            return false;
        }
        // Must come before planning, so the shooters are planned from the same resized board that
        // is written out.
        if (settings.Size != 1) art = art.Resized(settings.Size, BuildSettings.MaxSide);
        List<LevelFollowerData> followers = ShooterPlanner.Plan(art, settings);
        json = LevelWriter.Write(art, followers, settings.Columns);
        return true;
    }
}
