using System.Numerics;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Tests.Backend;

/// <summary>The backend's managed tables and packing, checked without opening a window or loading the native library.</summary>
public class BackendTablesTests
{
    [Fact]
    public void Every_key_the_game_knows_comes_from_exactly_one_window_key()
    {
        var mapped = RaylibConvert.Keys.Select(k => k.Key).ToList();
        var expected = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        Assert.Equal(expected.Order(), mapped.Order());
        Assert.Equal(mapped.Count, RaylibConvert.Keys.Select(k => k.Rl).Distinct().Count());
    }

    [Fact]
    public void An_instance_carries_its_colour_in_the_unused_row_and_its_pose_in_raylib_layout()
    {
        var batch = new InstanceBatch(default, default, 12);
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(3, 4, 5);
        batch.Add(world, new Color(0.25f, 0.5f, 0.75f, 0.4f));
        var m = batch.Instances[0];
        // Transposed: the translation sits in the last column, where the shader's model matrix expects it.
        Assert.Equal(new Vector3(3, 4, 5), new Vector3(m.M14, m.M24, m.M34));
        Assert.Equal(2f, m.M11);
        // The bottom row, zero for any affine pose, holds the colour (the shader reads and clears it).
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 0.4f), new Vector4(m.M41, m.M42, m.M43, m.M44));

        for (var i = 0; i < 40; i++) batch.Add(world, Color.White);
        Assert.Equal(41, batch.Count);
    }
}
