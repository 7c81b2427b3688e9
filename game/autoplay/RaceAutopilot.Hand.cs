using Engine;

// How a person's finger carries out what it meant: late, wobbling, now and then looking elsewhere.
public sealed partial class RaceAutopilot
{
    const float NoiseSeconds = 0.6f;
    const int LagSlots = 64;

    // The person's hand: what it meant to do a moment ago, the wobble, the lapses.
    readonly float[] lagTimes = new float[LagSlots];
    readonly Vector2[] lagDirections = new Vector2[LagSlots];
    int lagHead, lagCount;
    float noiseDegrees, lastNow = float.NaN, lapseUntil = -1f, lapseTurn;
    Vector2 output;

    Vector2 Hand(Vector2 meant, float now, float dt)
    {
        lagTimes[lagHead] = now;
        lagDirections[lagHead] = meant;
        lagHead = (lagHead + 1) % LagSlots;
        if (lagCount < LagSlots) lagCount++;
        // What it meant SteeringLag seconds ago (or the oldest it remembers).
        var delayed = meant;
        for (var n = 1; n <= lagCount; n++)
        {
            var slot = (lagHead - n + LagSlots) % LagSlots;
            delayed = lagDirections[slot];
            if (now - lagTimes[slot] >= skill.SteeringLag) break;
        }

        if (dt > 0f)
        {
            noiseDegrees += -noiseDegrees / NoiseSeconds * dt + skill.SteeringNoiseDegrees * MathF.Sqrt(2f * dt / NoiseSeconds) * Gaussian();
            if (now >= lapseUntil && rng.Value < skill.LapsesPerMinute / 60f * dt)
            {
                lapseUntil = now + rng.Range(0.25f, skill.LapseSeconds);
                lapseTurn = rng.Range(-120f, 120f) * Mathf.Deg2Rad;
            }
        }
        // Looking elsewhere: the finger stays down and slowly drifts round.
        if (now < lapseUntil) return output = output == Vector2.Zero ? output : Rotate(output, lapseTurn * dt);
        output = delayed == Vector2.Zero ? Vector2.Zero : Rotate(delayed, noiseDegrees * Mathf.Deg2Rad);
        return output;
    }

    float Gaussian()
    {
        var u = MathF.Max(1e-6f, rng.Value);
        var v = rng.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(MathF.Tau * v);
    }

    static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
