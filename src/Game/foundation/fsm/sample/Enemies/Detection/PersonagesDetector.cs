using System.Numerics;
using CharacterCore;
using Enemies.Manager;
using Engine.Scenes;

namespace Enemies.Detection;

/// <summary>
/// The characters a character senses: a body entering its trigger volume is looked up in
/// <see cref="EnemiesManager"/> and listed when it is a living character other than the owner; a body
/// leaving takes its character off the list.
/// </summary>
public sealed class PersonagesDetector : Component
{
    public List<Character> detectedPersonages = new();
    public Character? owner;
    public Character? nearPersonage;
    public float nearDistance;
    public float distance;

    /// <summary>The volume whose enter and leave events this detector follows.</summary>
    public ProximityTrigger? trigger;

    public void Initiation(Character character) => owner = character;

    /// <summary>True when any listed character is alive.</summary>
    public bool AvialableEnemies()
    {
        foreach (var personage in detectedPersonages)
            if (!personage.Stats.IsDead) return true;
        return false;
    }

    /// <summary>The living listed character nearest to the detector (the earlier on equal distances), or none.</summary>
    public Character? GetNearPersonage()
    {
        nearPersonage = null;
        nearDistance = float.MaxValue;
        var here = Transform.Position;
        foreach (var personage in detectedPersonages)
        {
            if (personage.Stats.IsDead) continue;
            distance = Vector3.Distance(here, personage.Position);
            if (distance < nearDistance)
            {
                nearDistance = distance;
                nearPersonage = personage;
            }
        }
        return nearPersonage;
    }

    public void OnTriggerEnter(BodyVolume other)
    {
        var character = EnemiesManager.Get(other);
        if (character is null || character.Stats.health <= 0 || character == owner || detectedPersonages.Contains(character)) return;
        detectedPersonages.Add(character);
    }

    public void OnTriggerExit(BodyVolume other)
    {
        var character = EnemiesManager.Get(other);
        if (character is not null) detectedPersonages.Remove(character);
    }

    protected override void OnEnable()
    {
        if (trigger is null) return;
        trigger.Entered += OnTriggerEnter;
        trigger.Exited += OnTriggerExit;
    }

    protected override void OnDisable()
    {
        if (trigger is null) return;
        trigger.Entered -= OnTriggerEnter;
        trigger.Exited -= OnTriggerExit;
    }
}
