using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission's music, on the object tagged "ingame_music". It starts its audio source before
/// the first frame; "change_music" 1 switches to the calm track <see cref="clip1"/> and any other
/// number to the combat track <see cref="clip2"/>, each from the start. A designer sets both
/// clips and the source's starting track (set the source not to play on its own).
/// </summary>
public class ingame_music : Component
{
    public AudioClip? clip1;
    public AudioClip? clip2;
    [Transient] public AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Loop = true;
        source.Play();
    }

    public void change_music(int i)
    {
        if (source == null) return;
        source.Stop();
        source.Clip = i == 1 ? clip1 : clip2;
        source.Play();
    }
}
