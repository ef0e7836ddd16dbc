namespace Tapfield.Platform.UI;

public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";

    public float fontSize { get; set; } = 56;

    public TextAnchor alignment { get; set; } = TextAnchor.Center;

    /// <summary>Draw a dark outline so the label reads over any scene.</summary>
    public bool outline { get; set; }
}
