namespace DailyGiftSystem;

/// <summary>The daily gift calendar; the start-up sequence initialises it once the save records are loaded.</summary>
public interface IDailyGiftManager
{
    void Initialize();
}
