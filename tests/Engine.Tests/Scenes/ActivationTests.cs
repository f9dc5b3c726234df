/*
 * Records enable and disable calls on a parent and its child while the parent is switched off and
 * on, with no frame stepped, so the calls must arrive inside SetActive itself.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class ActivationTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnDisable() => Calls.Add("disable");
    }

    [Fact]
    public void Switching_an_object_off_disables_its_own_components_and_its_active_children()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("Parent");
        var own = parent.AddComponent<Probe>();
        var child = new GameObject("Child", parent.Transform).AddComponent<Probe>();

        parent.SetActive(false);
        parent.SetActive(true);

        // The leading "enable" comes from adding the component to an active object, before any
        // switching.
        Assert.Equal(new[] { "enable", "disable", "enable" }, own.Calls);
        Assert.Equal(new[] { "enable", "disable", "enable" }, child.Calls);
    }
}
