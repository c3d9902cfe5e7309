using System.Reflection;

namespace Lobshot.Runtime.Hosting;

/// <summary>The game's version, as the build stamps it into every assembly (written once, in Directory.Build.props).</summary>
public static class GameVersion
{
    /// <summary>The version text, such as "1.2.0".</summary>
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
