using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>A two-picture blink: picture 1, then picture 0 with the object's sound, while the object is shown.</summary>
public sealed class Toggle_Sprite : Behaviour
{
    public Sprite?[] spritesToToggle = Array.Empty<Sprite?>();
    public float onOffAfterTime = 1f;
    public bool onOffRandomly;
    public float minRange = 1f;
    public float maxRange = 3f;

    protected override void OnEnable()
    {
        if (onOffRandomly) onOffAfterTime = OwnRandom().Range(minRange, maxRange);
        StartCoroutine(Blink());
    }

    // A decoration draws from its own numbers (the run's seed and its name), so that blinking
    // twinkles never shift the random choices of the treatment a seed replays.
    private Engine.Mathematics.GameRandom OwnRandom()
    {
        var hash = 2166136261u;
        foreach (var c in SceneObject.Name) hash = (hash ^ c) * 16777619u;
        _activations++;
        return new Engine.Mathematics.GameRandom(Runtime!.Random.Seed ^ (int)hash ^ _activations);
    }

    [RuntimeState] private int _activations;

    private IEnumerator<Wait> Blink()
    {
        while (true)
        {
            yield return Wait.Seconds(onOffAfterTime);
            Show(1);
            yield return Wait.Seconds(onOffAfterTime);
            Show(0);
            SceneObject.GetComponent<AudioSource>()?.Play();
        }
    }

    private void Show(int index)
    {
        if (index >= spritesToToggle.Length) return;
        var picture = spritesToToggle[index];
        if (SceneObject.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = picture;
        else if (SceneObject.GetComponent<Image>() is { } image) image.Sprite = picture;
    }
}
