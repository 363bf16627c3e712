namespace Zorbrawl.Engine;

/// <summary>The file loaders every engine starts with. A loader throws with a reason when a file exists but cannot be read.</summary>
internal static class BuiltInLoaders
{
    public const float SpritePixelsPerUnit = 100f;

    public static void Register(ResourceStore store)
    {
        store.RegisterFileLoader(new[] { ".png" }, LoadTexture);
        // A file-made sprite owns its own texture: unloading the sprite frees it without touching a cached texture.
        store.RegisterFileLoader(new[] { ".png" }, file => Sprite.Create(LoadTexture(file), SpritePixelsPerUnit, Path.GetFileNameWithoutExtension(file)));
        store.RegisterFileLoader(AudioClip.FileExtensions, LoadClip);
        store.RegisterFileLoader(new[] { ".json", ".txt", ".tsv" }, file => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)));
        store.RegisterFileLoader(new[] { "" }, File.ReadAllBytes);
    }

    private static Texture2D LoadTexture(string file)
    {
        var image = ImageFiles.TryLoadPng(file) ?? throw new InvalidDataException("not a readable PNG image");
        return new Texture2D(image, Path.GetFileNameWithoutExtension(file));
    }

    private static AudioClip LoadClip(string file)
        => AudioClip.FromFile(file, out var error) ?? throw new InvalidDataException(error ?? "not a readable sound");
}
