namespace Ravnix.Boot;

/// <summary>
/// The rooms of the game, bottom floor first, in the order they build: each room uses only the rooms before it
/// and may use what they built. The shell, which alone names every room, builds last.
/// </summary>
public static class GameRooms
{
    public static IReadOnlyList<GameRoom> All { get; } =
    [
        new FoundationRoom(),
        new PublisherRoom(),
        new CrossPromoRoom(),
        new EconomyRoom(),
        new UnitsRoom(),
        new ProgressionRoom(),
        new UiRoom(),
        new ShellRoom(),
    ];
}
