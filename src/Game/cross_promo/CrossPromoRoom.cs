namespace Ravnix.Boot;

/// <summary>The cross-promotion of the publisher's other games: nothing is built yet; its objects go here.</summary>
public sealed class CrossPromoRoom : GameRoom
{
}
