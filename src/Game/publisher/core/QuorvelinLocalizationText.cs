using Engine.Scenes;
using Engine.UI;

namespace QuorvelinSpace;

/// <summary>How a label's text is cased.</summary>
public enum TextTransformation
{
    AsIs = 0,
    ToLower = 1,
    ToUpper = 2,
}

/// <summary>A label that shows a text of the layer's table when it starts; a key the table lacks keeps the label's own text.</summary>
public sealed class QuorvelinLocalizationText : Component
{
    public string key = "";
    public TextTransformation textTransformation = TextTransformation.AsIs;
    public Text? textComponent;

    protected override void Start()
    {
        textComponent ??= GetComponent<Text>();
        var text = QuorvelinLocalization.GetLocalizedText(key);
        if (QuorvelinLocalization.keyNotFound) text = textComponent?.Content ?? text;
        text = textTransformation switch
        {
            TextTransformation.ToLower => text.ToLowerInvariant(),
            TextTransformation.ToUpper => text.ToUpperInvariant(),
            _ => text,
        };
        if (textComponent is null)
        {
            Runtime.Log.Error("No Text component attached!!");
            return;
        }
        textComponent.Content = text;
    }
}
