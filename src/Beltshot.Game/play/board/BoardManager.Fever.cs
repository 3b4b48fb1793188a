using System.Numerics;
using Beltshot.Engine.Timing;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Play.Board;

// The fever waves are the Fever booster's (FeverWave); the board hosts them and offers them as its own operations.
public sealed partial class BoardManager
{
    public const float DefaultFeverShotIntervalSeconds = 0.05f;
    public const float MinFeverShotIntervalSeconds = 0.01f;

    /// <summary>How far parked shooters are lifted (world y) while fever lasts.</summary>
    public float feverWaitingWorldYOffsetY = 1.5f;

    public BoardManager() => Fever = new FeverWave(this);

    internal FeverWave Fever { get; }

    /// <summary>Some waiting slot holds a parked shooter, whatever its ammunition.</summary>
    public bool HasAnyWaitingFollowerForFever() => Fever.HasAnyWaitingFollowerForFever();

    /// <summary>Some parked shooter has ammunition and a cube of its colour is still on the board.</summary>
    public bool AnyFollowerStillInFeverOnWaitingSlots() => Fever.AnyFollowerStillInFeverOnWaitingSlots();

    /// <summary>The configured time between two waves when it is at least 0.01 s, else 0.05 s.</summary>
    public float GetFeverShotIntervalSeconds() => Fever.GetFeverShotIntervalSeconds();

    /// <summary>One wave, every target chosen before the first shot.</summary>
    public void FireFeverWaveAllFollowersSimultaneous() => Fever.FireFeverWaveAllFollowersSimultaneous();

    /// <summary>The nearest free cube of the colour on the board's plane; none when no cube qualifies.</summary>
    public PixelCube? FindClosestFeverTargetCubeExcluding(int colorIndex, Vector3 fromWorld, HashSet<PixelCube>? reserved) =>
        Fever.FindClosestFeverTargetCubeExcluding(colorIndex, fromWorld, reserved);

    /// <summary>Lifts every parked shooter above where it stood and puts its hat on.</summary>
    public void SyncFeverWaitingFollowersWorldYOffset() => Fever.SyncFeverWaitingFollowersWorldYOffset();

    /// <summary>Puts back, hat off, every lifted shooter that is no longer parked, and forgets it.</summary>
    public void PruneFeverBaselineForFollowersNoLongerWaiting() => Fever.PruneFeverBaselineForFollowersNoLongerWaiting();

    /// <summary>Puts every lifted shooter back at exactly where it stood, hat off, and forgets them all.</summary>
    public void RestoreFeverWaitingFollowersWorldYOffset() => Fever.RestoreFeverWaitingFollowersWorldYOffset();

    public void StartFeverShotRoutineIfNeeded() => Fever.StartFeverShotRoutineIfNeeded();

    public void StopFeverShotRoutine() => Fever.StopFeverShotRoutine();
}
