/// <summary>The station kinds; stored by number, and read by member name from balance tables.</summary>
public enum StationType
{
    None = 0,
    SnackBar = 1,
    CarPaintStation = 2,
    Barber = 3,
    Gym = 4,
    Supermarket = 5,
    Seaport = 6,
    Motel = 7,
    Bar = 8,
}
