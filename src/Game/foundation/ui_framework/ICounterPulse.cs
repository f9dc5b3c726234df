namespace Ravnix.UI;

/// <summary>A counter of the main screen that pulses when a flight of the fly-in lands on it.</summary>
public interface ICounterPulse
{
    void Shake();
}
