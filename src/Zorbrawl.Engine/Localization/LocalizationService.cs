namespace Zorbrawl.Engine;

/// <summary>Texts by key per language. (Filled in by the localisation work.)</summary>
public sealed class LocalizationService
{
    private readonly Engine engine;
    internal LocalizationService(Engine engine, string language) { this.engine = engine; }
}
