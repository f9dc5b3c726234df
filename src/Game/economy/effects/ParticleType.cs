namespace ParticlesSystem;

/// <summary>The kinds of pooled one-shot effects of the stage; stored by number.</summary>
public enum ParticleType
{
    None = 0,
    Step = 1,
    ClaimMoney = 2,
    PuffDriver = 3,
    HorseEat = 4,
    ProjectileNewPurchase = 5,
    BuildingStation = 6,
    PuffInvestor = 7,
    CarPaint = 8,
    EndCarPaint = 9,
}
