using Liyuan.Engine.Assets;
using Liyuan.Engine.Audio;

namespace Liyuan.Game.Content.Sounds;

/// <summary>
/// The game's clips, synthesized: one per "AudioConfig" name and the background loop. Each is an asset of its own
/// name with the label "Clip", built off the main thread when first loaded, so nothing recorded ships and the boot's
/// main thread never waits for the synthesis.
/// </summary>
public static class GameSounds
{
    /// <summary>Label every clip carries.</summary>
    public const string ClipLabel = "Clip";

    /// <summary>The background track.</summary>
    public const string MusicClipName = "331_full_in-the-lab_0146";

    /// <summary>Sample rate of the clips: plenty for these sounds, half the memory of 44.1 kHz.</summary>
    public const int SampleRate = 22050;

    /// <summary>Clip names and their recipes: the effects by "AudioConfig" name, then the music.</summary>
    public static IReadOnlyList<KeyValuePair<string, Func<Synthesizer, float[]>>> Recipes { get; } =
    [
        new("sfx_levelup", GameSoundRecipes.LevelUp),
        new("sfx_catapult_shot", GameSoundRecipes.CatapultShot),
        new("sfx_normal_shot", GameSoundRecipes.NormalShot),
        new("sfx_shotgun_shot", GameSoundRecipes.ShotgunShot),
        new("sfx_button", GameSoundRecipes.Button),
        new("sfx_pickup", GameSoundRecipes.PickUp),
        new(MusicClipName, GameSoundRecipes.Music),
    ];

    /// <summary>Builds one clip by name; null for a name without a recipe.</summary>
    public static AudioClip? Build(string name)
    {
        foreach (var (key, recipe) in Recipes)
        {
            if (key == name)
            {
                var synth = new Synthesizer(SampleRate);
                return synth.ToClip(name, recipe(synth));
            }
        }
        return null;
    }

    /// <summary>Registers every clip not registered yet as an asset labelled "Clip".</summary>
    public static void Register(AssetService registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var (name, _) in Recipes)
        {
            if (registry.Contains(name)) continue;
            var key = name;
            registry.RegisterBuilt(key, () => Build(key)!, labels: ClipLabel);
        }
    }
}
