namespace Zorbrawl.Engine;

/// <summary>A text file shipped with the game (.json, .txt, .tsv), read as UTF-8.</summary>
public sealed class TextAsset
{
    public string name { get; }
    public string text { get; }

    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public override string ToString() => text;
}
