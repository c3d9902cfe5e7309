using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// Tells a host which of its frames belong to a scene load: the frame at whose end a scene was built (or the start,
/// for a scene loaded before the first frame), the frames while it is set up out of sight, and its first frame shown,
/// whose drawing uploads what the new scene brings. <see cref="FrameStats"/> leaves them out of its steady figure.
/// Subscribe before the first load; call <see cref="EndFrame"/> once after each frame.
/// </summary>
public sealed class SceneLoadFrames
{
    private readonly SceneManager _scenes;
    private bool _loading;

    public SceneLoadFrames(SceneManager scenes)
    {
        _scenes = scenes;
        _scenes.Loaded += OnLoaded;
    }

    /// <summary>True when the frame that just ended belongs to a scene load.</summary>
    public bool EndFrame()
    {
        var loading = _loading;
        if (!_scenes.IsSettingUp) _loading = false;
        return loading;
    }

    private void OnLoaded(int index) => _loading = true;
}
