namespace DialogSystem;

/// <summary>One line of a dialog: the speaker's display name and the text.</summary>
public readonly struct Replic
{
    [System.Text.Json.Serialization.JsonConstructor]
    public Replic(string characterName, string text)
    {
        CharacterName = characterName;
        Text = text;
    }

    public string CharacterName { get; }
    public string Text { get; }
}

/// <summary>The lines of the intro dialog, the asset "Configs/Intro/IntroConfig".</summary>
public sealed class IntroConfig
{
    public List<Replic> IntroReplics { get; set; } = new();
}
