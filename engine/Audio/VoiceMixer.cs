namespace Engine;

/// <summary>
/// Mixes one-shot clips and one looping clip into a mono stream. The game's thread hands over
/// plays through a fixed queue (<see cref="Play"/>, <see cref="PlayLoop"/>, <see cref="StopLoop"/>)
/// and never waits; the sound device's thread calls <see cref="Mix"/> for every buffer it needs.
/// Each voice plays its clip at its own pitch (faster and higher, or slower and lower); when
/// every voice is busy the oldest gives way. Nothing is allocated after construction.
/// </summary>
public sealed class VoiceMixer
{
    enum Kind : byte { Play, Loop, StopLoop, Pause, Resume }

    struct Command
    {
        public Kind Kind;
        public AudioClip? Clip;
        public float Volume, Pitch;
    }

    struct Voice
    {
        public float[]? Samples;
        public double Position, Step;
        public float Volume;
        public long Started;
    }

    /// <summary>Level above which the sum is bent smoothly instead of clipping.</summary>
    public const float SoftLimit = 0.8f;

    readonly Command[] queue;
    int head, tail;                       // head: written by the game's thread; tail: by the mixing thread
    readonly Voice[] voices;
    long plays;
    AudioClip? loop;
    float loopVolume;
    int loopPosition;
    bool paused;

    public VoiceMixer(int sampleRate, int voiceCount = 24, int queueLength = 256)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        voices = new Voice[Math.Max(1, voiceCount)];
        queue = new Command[Math.Max(2, queueLength)];
    }

    public int SampleRate { get; }

    /// <summary>Voices playing after the last <see cref="Mix"/> (read on any thread; for tests and overlays).</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>Plays <paramref name="clip"/> once. Its samples are made here if they are not yet, on the caller's thread.</summary>
    public void Play(AudioClip clip, float volume, float pitch = 1f)
    {
        _ = clip.Samples;
        Enqueue(new Command { Kind = Kind.Play, Clip = clip, Volume = volume, Pitch = pitch > 0f && float.IsFinite(pitch) ? pitch : 1f });
    }

    /// <summary>Loops <paramref name="clip"/> in place of any other (the same clip only takes the volume). Silent until its samples are made.</summary>
    public void PlayLoop(AudioClip clip, float volume) => Enqueue(new Command { Kind = Kind.Loop, Clip = clip, Volume = volume });

    public void StopLoop() => Enqueue(new Command { Kind = Kind.StopLoop });

    /// <summary>Holds every voice and the loop where they are (the stream plays silence), or lets them go on.</summary>
    public void SetPaused(bool paused) => Enqueue(new Command { Kind = paused ? Kind.Pause : Kind.Resume });

    void Enqueue(in Command command)
    {
        var h = head;
        var next = (h + 1) % queue.Length;
        if (next == Volatile.Read(ref tail)) return;          // full: this play is dropped, never waited for
        queue[h] = command;
        Volatile.Write(ref head, next);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of everything playing.</summary>
    public void Mix(Span<float> output)
    {
        Drain();
        output.Clear();
        if (paused) return;

        if (loop is { IsMade: true } music && music.Samples.Length > 0)
        {
            var samples = music.Samples;
            var at = loopPosition % samples.Length;
            for (var i = 0; i < output.Length; i++)
            {
                output[i] = samples[at] * loopVolume;
                if (++at == samples.Length) at = 0;
            }
            loopPosition = at;
        }

        var active = 0;
        for (var v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (voice.Samples is not { } samples) continue;
            var last = samples.Length - 1;
            var pos = voice.Position;
            for (var i = 0; i < output.Length; i++)
            {
                var k = (int)pos;
                if (k >= last)
                {
                    if (k == last) output[i] += samples[last] * voice.Volume;
                    pos = samples.Length;
                    break;
                }
                var f = (float)(pos - k);
                output[i] += (samples[k] + (samples[k + 1] - samples[k]) * f) * voice.Volume;
                pos += voice.Step;
            }
            voice.Position = pos;
            if (pos >= samples.Length) voice.Samples = null;
            else active++;
        }
        ActiveVoices = active;

        for (var i = 0; i < output.Length; i++)
        {
            var s = output[i];
            var a = MathF.Abs(s);
            if (a > SoftLimit) output[i] = MathF.CopySign(SoftLimit + (1f - SoftLimit) * MathF.Tanh((a - SoftLimit) / (1f - SoftLimit)), s);
        }
    }

    void Drain()
    {
        var t = tail;
        var h = Volatile.Read(ref head);
        while (t != h)
        {
            ref var c = ref queue[t];
            switch (c.Kind)
            {
                case Kind.Play: Start(c.Clip!, c.Volume, c.Pitch); break;
                case Kind.Loop:
                    if (c.Clip != loop) loopPosition = 0;
                    loop = c.Clip;
                    loopVolume = c.Volume;
                    break;
                case Kind.StopLoop: loop = null; break;
                case Kind.Pause: paused = true; break;
                case Kind.Resume: paused = false; break;
            }
            c.Clip = null;
            t = (t + 1) % queue.Length;
        }
        Volatile.Write(ref tail, t);
    }

    void Start(AudioClip clip, float volume, float pitch)
    {
        var slot = 0;
        for (var v = 0; v < voices.Length; v++)
        {
            if (voices[v].Samples is null) { slot = v; break; }
            if (voices[v].Started < voices[slot].Started) slot = v;      // every voice busy: the oldest gives way
        }
        voices[slot] = new Voice
        {
            Samples = clip.Samples,
            Position = 0,
            Step = pitch * clip.SampleRate / SampleRate,
            Volume = volume,
            Started = ++plays,
        };
    }
}
