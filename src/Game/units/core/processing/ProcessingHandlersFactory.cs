using Engine.DI;
using Units.Transport;

namespace Units;

/// <summary>The action class registered for each unit class at one station kind.</summary>
public sealed class HandlersList
{
    public Dictionary<Type, Type> Handlers { get; } = new();

    /// <summary>The action class registered for exactly <typeparamref name="TUnit"/> (a subclass does not match); none when there is none.</summary>
    public Type? GetByUnit<TUnit>() where TUnit : Unit => Handlers.GetValueOrDefault(typeof(TUnit));

    public HandlersList Add<TUnit, THandler>() where TUnit : Unit where THandler : ProcessingHandler
    {
        Handlers.Add(typeof(TUnit), typeof(THandler));
        return this;
    }
}

/// <summary>
/// The fixed registry of service actions by station kind and unit class. Every call makes a new action
/// through the container; a pair without an entry gets an <see cref="EmptyProcessingHandler"/>.
/// </summary>
public sealed class ProcessingHandlersFactory
{
    private readonly DiContainer _diContainer;
    private readonly Dictionary<StationType, HandlersList> _handlers = new();

    public ProcessingHandlersFactory(DiContainer diContainer)
    {
        _diContainer = diContainer;
        Register(StationType.SnackBar).Add<Staff, SnackBarStaffHandler>();
        Register(StationType.CarPaintStation).Add<Car, CarPaintStationCarHandler>();
        Register(StationType.CarPaintStation).Add<Staff, CarPaintStaffHandler>();
        Register(StationType.Seaport).Add<Staff, SeaportStaffHandler>();
        Register(StationType.Gym).Add<Driver, GymDriverHandler>();
        Register(StationType.Bar).Add<Staff, BarStaffHandler>();
    }

    public ProcessingHandler GetServise<TUnit>(StationType stationType) where TUnit : Unit
    {
        var handler = _handlers.TryGetValue(stationType, out var list) ? list.GetByUnit<TUnit>() : null;
        return (ProcessingHandler)_diContainer.Instantiate(handler ?? typeof(EmptyProcessingHandler));
    }

    /// <summary>
    /// The action of <paramref name="stationType"/> for one unit, made at its first trip to that kind and kept in
    /// <paramref name="made"/>, the unit's own: an action holds nothing but its unit, so a pooled unit's later
    /// trips take the one it had instead of making one through the container each time.
    /// </summary>
    public ProcessingHandler GetServise<TUnit>(StationType stationType, Dictionary<StationType, ProcessingHandler> made) where TUnit : Unit
    {
        if (!made.TryGetValue(stationType, out var handler)) made[stationType] = handler = GetServise<TUnit>(stationType);
        return handler;
    }

    private HandlersList Register(StationType stationType)
    {
        if (!_handlers.TryGetValue(stationType, out var list)) _handlers[stationType] = list = new HandlersList();
        return list;
    }
}
