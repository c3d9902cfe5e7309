/*
 * Paints two square faces from ellipses, circles and lines on first request and keeps each in a
 * static field, so every EnemyFace without textures of its own gets the same two instances.
 */
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Game.Enemies;

/// <summary>The two enemy faces, drawn once by code and shared by every enemy.</summary>
public static class EnemyFaceTextures
{
    /// <summary>
    /// Side of the canvas; the coordinates below are literals laid out for 64, so changing this
    /// alone would not scale the features.
    /// </summary>
    private const int Size = 64;
    private static readonly Color Skin = new(0.91f, 0.71f, 0.54f);
    private static readonly Color Ink = new(0.12f, 0.08f, 0.08f);
    private static readonly Color Blush = new(0.93f, 0.36f, 0.36f);
    private static readonly Color EyeWhite = new(0.97f, 0.97f, 0.95f);
    private static readonly Color Brow = new(0.25f, 0.16f, 0.1f);

    private static Texture? _idle;
    private static Texture? _drunk;

    /// <summary>Calm: round open eyes, level brows, a flat mouth.</summary>
    public static Texture Idle => _idle ??= DrawIdle();

    /// <summary>Tipsy: half-shut eyes, red cheeks and nose, a crooked grin.</summary>
    public static Texture Drunk => _drunk ??= DrawDrunk();

    private static Texture DrawIdle()
    {
        var t = new Texture(Size, Size, Skin, "EnemyFaceIdle");
        // Eye centres mirror about x = 32; y grows upwards, with brows at 47 and the mouth at 18.
        foreach (var x in new[] { 21f, 43f })
        {
            t.FillEllipse(x, 36, 7, 8, EyeWhite);
            t.FillCircle(x, 35, 3.5f, Ink);
            t.DrawLine(x - 7, 47, x + 7, 47, 2.5f, Brow);
        }
        t.DrawLine(24, 18, 40, 18, 3f, Ink);
        return t;
    }

    private static Texture DrawDrunk()
    {
        var t = new Texture(Size, Size, Skin, "EnemyFaceDrunk");
        t.FillEllipse(13, 26, 7, 5, Blush);
        t.FillEllipse(51, 26, 7, 5, Blush);
        foreach (var x in new[] { 21f, 43f })
        {
            t.FillEllipse(x, 36, 7, 4, EyeWhite);
            t.FillCircle(x, 34.5f, 2.5f, Ink);
            // Drawn after white and pupil so the lid covers the upper eye, whose white spans y 32
            // to 40.
            t.DrawLine(x - 7, 38, x + 7, 38, 3f, Ink);
        }
        t.DrawLine(13, 47, 28, 44, 2.5f, Brow);
        t.DrawLine(36, 44, 51, 48, 2.5f, Brow);
        t.FillCircle(32, 28, 4.5f, Blush);
        t.DrawLine(22, 20, 30, 15, 3f, Ink);
        // Starts where the previous stroke ends, at (30, 15), making one bent mouth.
        t.DrawLine(30, 15, 43, 19, 3f, Ink);
        return t;
    }
}
