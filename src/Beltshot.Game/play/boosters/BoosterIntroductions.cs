using Beltshot.Engine.Storage;

namespace Beltshot.Game.Play.Boosters;

/// <summary>
/// Which boosters the player has been introduced to. A booster that unlocks after the first level is introduced the
/// first time a level starts with it unlocked, once: "booster_intro_shown_" + its name, 1 once shown, flushed at once.
/// A booster open from the first level is there from the start and needs no introduction.
/// </summary>
public static class BoosterIntroductions
{
    public const string ShownKeyPrefix = "booster_intro_shown_";

    private static readonly BoosterType[] Types = [BoosterType.Magnet, BoosterType.Shuffle, BoosterType.Fever];
    private static readonly string[] Keys = [ShownKeyPrefix + nameof(BoosterType.Magnet), ShownKeyPrefix + nameof(BoosterType.Shuffle), ShownKeyPrefix + nameof(BoosterType.Fever)];

    public static string KeyOf(BoosterType type) => Keys[Math.Clamp((int)type, 0, Keys.Length - 1)];

    public static bool WasShown(KeyValueStore store, BoosterType type) => store.GetInt(KeyOf(type), 0) != 0;

    public static void MarkShown(KeyValueStore store, BoosterType type)
    {
        store.SetInt(KeyOf(type), 1);
        store.Flush();
    }

    /// <summary>Marks every booster as introduced (a bot's game, which plays levels rather than a first visit).</summary>
    public static void MarkAllShown(KeyValueStore store)
    {
        for (int i = 0; i < Types.Length; i++) store.SetInt(Keys[i], 1);
        store.Flush();
    }

    /// <summary>The first booster, in booster order, that is unlocked now, unlocks after level 1 and was never introduced.</summary>
    public static BoosterType? Due(BoosterManager boosters, KeyValueStore store)
    {
        for (int i = 0; i < Types.Length; i++)
        {
            BoosterType type = Types[i];
            if (boosters.GetBoosterUnlockLevel(type) > 1 && boosters.IsBoosterUnlocked(type) && !WasShown(store, type)) return type;
        }
        return null;
    }
}
