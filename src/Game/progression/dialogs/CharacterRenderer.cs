using Engine.Scenes;

namespace DialogSystem;

/// <summary>A character template and the exact kind of character it makes.</summary>
public sealed record CharacterTemplate(Type Kind, Template Template);

/// <summary>The characters the dialogs can show, one template per kind.</summary>
public sealed class CharactersConfig
{
    public List<CharacterTemplate> characters = new();

    /// <summary>The first template of exactly <typeparamref name="T"/> (a subclass does not match), or none.</summary>
    public CharacterTemplate? GetCharacter<T>() where T : Character => characters.FirstOrDefault(c => c.Kind == typeof(T));
}

/// <summary>Puts the one character of the dialogs on show.</summary>
public interface ICharacterRenderer
{
    /// <summary>Destroys the character shown before and makes <paramref name="template"/>'s under the container.</summary>
    T SetCharacter<T>(CharacterTemplate template) where T : Character;
}

/// <summary>
/// Owns the character on show: at most one instance at a time under <see cref="characterContainer"/>, kept
/// after its dialog ends until the next request replaces it.
/// </summary>
public sealed class CharacterRenderer : Component, ICharacterRenderer
{
    public Transform? characterContainer;
    public Character? character;

    public T SetCharacter<T>(CharacterTemplate template) where T : Character
    {
        if (character is not null && !character.IsDestroyed)
        {
            // Out of sight at once; the object itself goes at the end of the frame.
            character.GameObject.SetActive(false);
            GameObject.Destroy(character.GameObject);
        }
        var made = template.Template.Instantiate<T>(characterContainer ?? Transform);
        character = made;
        return made;
    }
}
