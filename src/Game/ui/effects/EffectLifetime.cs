namespace DollMakeover;

/// <summary>Plays the particle bursts of an effect copy when it appears and removes the copy once they are over.</summary>
public sealed class EffectLifetime : Component
{
    /// <summary>Longest the copy may live, seconds; a safety net for bursts that never end.</summary>
    internal float _maxSeconds = 3f;
    [DoNotClone] readonly List<ParticleBurst> _bursts = new();
    [DoNotClone] float _age;

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(false, _bursts);
        for (int i = 0; i < _bursts.Count; i++) _bursts[i].Play();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        bool playing = false;
        for (int i = 0; i < _bursts.Count; i++) playing |= _bursts[i].IsAlive() && _bursts[i].IsPlaying;
        if (!playing || _age >= _maxSeconds) Destroy(SceneObject);
    }
}
