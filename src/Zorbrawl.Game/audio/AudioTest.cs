using Zorbrawl.Engine;

namespace Zorbrawl.Game.Audio;

/// <summary>A test component for trying one audio id by hand; the game itself never calls it.</summary>
public sealed class AudioTest : Behaviour
{
    [AudioString] public string EsteNombreDeAudio_es_super_largo_a_propósito = "";

    private void PlayAudio() => AudioPlayer.Instance?.PlayAudio(EsteNombreDeAudio_es_super_largo_a_propósito);

    /// <summary>What the editor's context action would call.</summary>
    internal void PlayFromTools() => PlayAudio();
}
