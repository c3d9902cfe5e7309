namespace Lobshot.Runtime.Rendering;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the effect starts.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
