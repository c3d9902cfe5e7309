namespace Lobshot.Game.Kit;

/// <summary>
/// A fixed integer hash (the 32-bit finaliser of a well-known mixing function), for looks that must come out the same
/// in every run: unlike <see cref="HashCode"/>, which is seeded anew in each process, the same numbers always give the
/// same result.
/// </summary>
public static class StableHash
{
    public static uint Of(int a, int b = 0, int c = 0)
    {
        var h = Mix((uint)a * 0x9E3779B1u);
        h = Mix(h ^ ((uint)b * 0x85EBCA77u));
        return Mix(h ^ ((uint)c * 0xC2B2AE3Du));
    }

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }
}
