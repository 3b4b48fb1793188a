using System.Numerics;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// The interface's answer to "is this screen point over one of my elements?", asked by the tap router before a tap
/// may reach the board: a click on a button never also taps the shooter behind it.
/// </summary>
public interface IPointerOverInterface
{
    /// <param name="screenPosition">Pixels from the top left of the screen.</param>
    bool IsPointerOverInterface(Vector2 screenPosition);
}
