using Engine;

namespace CrowdCruiser.Progression;

/// <summary>Holds the progression configuration for the other managers; read from the content file when none was given.</summary>
public sealed class Progression : Component
{
    public static Progression? instance;

    public ProgressionConfig? config;

    /// <summary>The configuration, loaded on first need.</summary>
    public ProgressionConfig Config => config ??= ProgressionConfig.Load(ProgressionConfig.DefaultPath);

    protected override void Start()
    {
        instance = this;
        _ = Config;
    }
}
