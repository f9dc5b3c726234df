using Engine.Scenes;

namespace DialogSystem;

/// <summary>
/// Plays a dialog: puts a new character of the requested kind on show (the previous one goes) and
/// hands it with the lines and the completion to the viewer. Character models and their configuration
/// come with the dialog system; until then the character is a bare object under this one.
/// </summary>
public sealed class DialogManager : Component
{
    private Character? _character;

    public T Play<T>(IDialogViewer viewer, List<Replic> replics, Action? onComplete) where T : Character, new()
    {
        if (_character is not null) GameObject.Destroy(_character.GameObject);
        var character = new GameObject(Runtime, typeof(T).Name, Transform).AddComponent<T>();
        _character = character;
        viewer.Play(character, replics, onComplete);
        return character;
    }
}
