using Deck.Engine.Scene;

namespace Deck.Engine.Effects;

/// <summary>A named animation: over its length, <see cref="Apply"/> is called with the progress 0…1.</summary>
public sealed record AnimationClip(string Name, float Length, Action<SceneNode, float> Apply, bool Loops = false);

/// <summary>
/// Plays small animations on its node when named triggers are fired. A trigger with no clip is recorded
/// and otherwise ignored, so screens can fire triggers whose look is still plain.
/// </summary>
public sealed class AnimationController : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _fired = new();
    private AnimationClip? _playing;
    private float _time;

    /// <summary>Every trigger fired so far, oldest first.</summary>
    public IReadOnlyList<string> FiredTriggers => _fired;

    public string? PlayingClip => _playing?.Name;

    /// <summary>A clip that plays on its own while nothing else is playing (idle glows, pulses).</summary>
    public AnimationClip? Idle { get; set; }

    public AnimationController On(string trigger, AnimationClip clip)
    {
        _clips[trigger] = clip;
        return this;
    }

    public void Fire(string trigger)
    {
        _fired.Add(trigger);
        if (_clips.TryGetValue(trigger, out var clip))
        {
            _playing = clip;
            _time = 0;
            clip.Apply(Node, 0);
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        var clip = _playing ?? Idle;
        if (clip == null)
        {
            return;
        }

        _time += deltaTime;
        var length = Math.Max(clip.Length, 1e-4f);
        if (clip.Loops)
        {
            clip.Apply(Node, _time % length / length);
            return;
        }

        if (_time >= length)
        {
            clip.Apply(Node, 1);
            _playing = null;
            _time = 0;
            return;
        }

        clip.Apply(Node, _time / length);
    }
}
