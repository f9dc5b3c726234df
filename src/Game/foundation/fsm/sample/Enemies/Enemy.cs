using CharacterCore;
using Enemies.Patrol;

namespace Enemies;

/// <summary>An enemy: patrols its area, chases and attacks what its detector finds, and dies.</summary>
public sealed class Enemy : Character
{
    public PatrolArea PatrolArea = null!;

    public void TestMethodSubscribe() => Runtime.Log.Info("[Subscribe] enemy " + GameObject.Name + " reacted to event!");

    public void TestMethodAction() => Runtime.Log.Info("[Action] enemy " + GameObject.Name + " reacted to event!");
}
