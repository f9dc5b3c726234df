using Engine.DI;
using Engine.Scenes;

namespace DialogSystem;

/// <summary>
/// Plays a dialog: puts a new character of the requested kind on show through the character renderer (the
/// previous one goes) and hands it with the lines and the completion to the viewer. Without a renderer (a
/// scene without the dialog window) the character stands under this object; a kind the characters lack
/// plays as a bare character of that kind, so a request never fails for want of a figure.
/// </summary>
public sealed class DialogManager : Component
{
    public CharactersConfig charactersConfig = new();

    [Inject(Optional = true)] private ICharacterRenderer? _characterRenderer = null;

    private CharacterRenderer? _ownRenderer;

    private ICharacterRenderer Renderer => _characterRenderer ?? (_ownRenderer ??= GameObject.AddComponent<CharacterRenderer>());

    public T Play<T>(IDialogViewer viewer, List<Replic> replics, Action? onComplete) where T : Character, new()
    {
        var template = charactersConfig.GetCharacter<T>() ?? new CharacterTemplate(typeof(T), new Template(typeof(T).Name, parent => new GameObject(typeof(T).Name, parent).AddComponent<T>().GameObject));
        var character = Renderer.SetCharacter<T>(template);
        viewer.Play(character, replics, onComplete);
        return character;
    }
}
