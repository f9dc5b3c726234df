using Engine.DI;
using Engine.Scenes;
using Engine.Storage;

namespace Ravnix.UI;

/// <summary>
/// The main screen's sign that saving fails: shown for as long as some file cannot be written (the toast
/// that tells it first is gone after a few seconds), hidden again once every file has been written.
/// It lives on an object that stays active with the screen and switches its sign.
/// </summary>
public sealed class SavingSign : Component
{
    public const string SignText = "Cannot save, retrying";

    public GameObject? sign;

    [Inject(Optional = true)] private StorageStatus? _storageStatus = null;

    /// <summary>Whether the sign shows now.</summary>
    public bool IsShown => sign is { ActiveSelf: true };

    protected override void OnEnable()
    {
        if (_storageStatus is not null)
        {
            _storageStatus.CannotSave += OnCannotSave;
            _storageStatus.SavingAgain += Refresh;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_storageStatus is null) return;
        _storageStatus.CannotSave -= OnCannotSave;
        _storageStatus.SavingAgain -= Refresh;
    }

    private void OnCannotSave(string _) => Refresh();

    // The status raises its events on the main thread; what counts is whether it fails now.
    private void Refresh() => sign?.SetActive(_storageStatus?.IsFailing == true);
}
