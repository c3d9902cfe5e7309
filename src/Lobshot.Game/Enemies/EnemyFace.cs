using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Enemies;

/// <summary>Switches the face between its calm and its "drunk" texture; without textures from the level data it
/// uses the ones drawn by <see cref="EnemyFaceTextures"/>.</summary>
public sealed class EnemyFace : Component
{
    public Texture? idleFaceTexture;
    public Texture? drunkFaceTexture;
    public MeshRenderer? renderer;

    protected override void OnCreate()
    {
        idleFaceTexture ??= EnemyFaceTextures.Idle;
        drunkFaceTexture ??= EnemyFaceTextures.Drunk;
        renderer ??= GetComponent<MeshRenderer>();
    }

    /// <summary>Gives the face its own material now rather than at its first change of look.</summary>
    public void PrepareAhead()
    {
        if (renderer.Exists()) _ = renderer.Material;
    }

    public void IdleFace() => SetTexture(idleFaceTexture);

    public void DrunkFace() => SetTexture(drunkFaceTexture);

    private void SetTexture(Texture? texture)
    {
        if (!renderer.Exists()) return;
        var material = renderer.Material;
        if (material.MainTexture != texture) material.MainTexture = texture;
    }
}
