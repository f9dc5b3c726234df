using DialogSystem;
using Engine.DI;
using Ravnix.Modules.AssetProvider;
using Ravnix.Systems.Sounds;
using Stations;

namespace Ravnix.UI;

/// <summary>A built station's dialog lines, played by the sheriff in the dialog window, with the construction sound.</summary>
public sealed class StationDialogs : IStationDialogs
{
    private readonly MenuUI _menuUI;
    private readonly DialogManager _dialogManager;
    private readonly StationReplicsConfig? _replicasConfig;

    public StationDialogs(MenuUI menuUI, DialogManager dialogManager, IAssetProvider assetProvider)
    {
        _menuUI = menuUI;
        _dialogManager = dialogManager;
        _replicasConfig = assetProvider.Load<StationReplicsConfig>(AssetPath.StationReplicsConfig);
    }

    public void PlayBuiltLines(StationType type)
    {
        if (_replicasConfig?.GetReplics(type) is not { Replics.Count: > 0 } replics) return;
        SoundController.PlaySoundWithSoundDelay(SoundName.ConstructionTheStation, 0f);
        if (_menuUI.GetPanel<DialogUI>() is { } viewer) _dialogManager.Play<SheriffCharacter>(viewer, replics.Replics, null);
    }
}

/// <summary>The level-up window of the registry, opened for the stations.</summary>
public sealed class LevelUpWindowOpener(MenuUI menuUI) : ILevelUpWindow
{
    public void Open(Action onClosed) => menuUI.Show<LevelUpUI>()?.SetCloseCallback(onClosed);
}

/// <summary>Binds what the stations of one load of the stage ask of the user interface.</summary>
public sealed class StationRequestsInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<IStationDialogs>().To<StationDialogs>().AsSingle();
        Container.Bind<ILevelUpWindow>().To<LevelUpWindowOpener>().AsSingle();
    }
}
