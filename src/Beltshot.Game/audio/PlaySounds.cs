using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Audio;

/// <summary>
/// The sounds of play, heard from the board, the tap router and the waiting row as they tell what happened: a cube's
/// pop or hit, a tap that sends a shooter to the belt, a refused tap, and the row filling up to its last free slot.
/// The scene builder sets them up before anything else listens, so each sound comes first, as it always has.
/// </summary>
public static class PlaySounds
{
    public static void Listen(SoundManager sounds, BoardManager board, FollowerTapRouter taps, WaitingRowWarning warning)
    {
        board.CubePopped += _ => sounds.PlayPixelCubeDestroySound();
        board.CubeStruck += _ => sounds.PlayPixelCubeDestroySound();
        taps.BoardingTapped += _ => sounds.PlayTapSound();
        taps.TapRefused += _ => sounds.PlayRefusedTapSound();
        warning.LastSlotReached += sounds.PlaySlotWarningSound;
    }
}
