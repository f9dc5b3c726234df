namespace CharacterCore;

/// <summary>A character's health: attacks take from it, the hearth gives back, never past 0 or the maximum.</summary>
public sealed class Stats
{
    public Stats(int maxHealth = 100)
    {
        this.maxHealth = maxHealth;
        health = maxHealth;
    }

    public int maxHealth;
    public int health;

    /// <summary>Raised with the new health after every damage or restore.</summary>
    public event Action<int>? OnHealthChange;

    public bool IsDead => health <= 0;

    public bool IsFullHealth => health >= maxHealth;

    public void Damage(int n) => SetHealth(health - n);

    public void Restore(int n) => SetHealth(health + n);

    private void SetHealth(int value)
    {
        health = Math.Clamp(value, 0, maxHealth);
        OnHealthChange?.Invoke(health);
    }
}
