namespace Tav;

public sealed partial class HoleEventManager
{
    /// <summary>
    /// True while a monster event is on screen. No hole event exists yet, so none ever runs; the hole's
    /// own code replaces this with the live test.
    /// </summary>
    public bool IsHoleEventRunning => false;
}
