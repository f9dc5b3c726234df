using Ravnix.SaveLoadSystem;

namespace Ravnix.Modules.Haptic;

/// <summary>The haptic module's own record. It is not registered, so no file is read or written for it.</summary>
public sealed class HapticSaveData : RootSaveData
{
    public bool Enabled = true;
}
