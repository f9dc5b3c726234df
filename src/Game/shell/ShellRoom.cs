using Engine.DI;
using Engine.Rendering;
using Ravnix.DeveloperUtilities;
using Ravnix.StateMachine;

namespace Ravnix.Boot;

/// <summary>
/// The shell's own objects, built after every other room: the developer tools in the persistent tree, and in the
/// stage the hooks that hand the stage's light and render volume to the performance tester, the scene cheats, and the
/// map switcher's way into the gameplay states.
/// </summary>
public sealed class ShellRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        var access = tree.Content.Load<DeveloperToolsConfig>(DeveloperToolsConfig.Path);
        var tools = DeveloperToolsBuilder.Build(tree.Root, access?.accessCode ?? "");
        tree.SetSceneInstance(tools.Panel);
        tree.SetSceneInstance(tools.Console);
        tree.SetSceneInstance(tools.Tester);
        tree.SetSceneInstance(tools.DebugConsole);
        DeveloperToolsBuilder.RegisterFpsCounterTemplate(tree.Content);
        FpsCounterActivator.InitializeAfterFirstScene(tree.Runtime, tree.Content);
        tree.AddInstaller<ShellInstaller>();
    }

    public override void BuildStage(StageBuilder stage)
    {
        foreach (var light in stage.Root.GetComponentsInChildren<DirectionalLight>(true)) light.GameObject.AddComponent<PerfomanceDirectionalLight>();
        foreach (var volume in stage.Root.GetComponentsInChildren<RenderVolume>(true)) volume.GameObject.AddComponent<PerfomancePPVolume>();
        stage.Add<SceneCheatsHelper>("SceneCheats");
        stage.AddInstaller<GlobalMapStatesInstaller>();
    }
}

/// <summary>Binds the way the map switcher of the progression room enters the gameplay states.</summary>
public sealed class GlobalMapStatesInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<GlobalMapSystem.IGlobalMapStates>().To<Ravnix.StateMachine.Main.GlobalMapStates>().AsSingle();
}

/// <summary>Binds what the rooms ask of the shell through interfaces of their own: the loading of a stage.</summary>
public sealed class ShellInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<IStageLoading>().To<StageLoading>().AsSingle();
}
