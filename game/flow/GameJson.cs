/*
 * Gives the JSON reader ready-made metadata for the types listed in the attributes, built at
 * compile time by the System.Text.Json source generator. IncludeFields matters because settings
 * such as GameFlowSettings keep their values in public fields, which the serializer skips by
 * default. Metadata mode generates type descriptions only, without the fast-path writers. The
 * module initializer hands the generated Default context to JsonMetadata, so no start-up code has
 * to call it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Bounce.Engine.Data;
using Bounce.Game.Achievements;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Skins;
using Bounce.Game.TemplateKit;
using Bounce.Game.Ui;
using Bounce.Game.World;

namespace Bounce.Game.Flow;

/// <summary>
/// Compiled member lists of the game's designer files and saves: they are read at every start and
/// every game scene build, so they are not worked out by reflection each time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(GameFlowSettings))]
[JsonSerializable(typeof(Bounce.Game.Replays.GhostLook))]
[JsonSerializable(typeof(PlayerSettings))]
[JsonSerializable(typeof(ComboSettings))]
[JsonSerializable(typeof(PlayerAppearanceSettings))]
[JsonSerializable(typeof(SoundSettingsAsset))]
[JsonSerializable(typeof(SoundSetAsset))]
[JsonSerializable(typeof(ColorsPreset))]
[JsonSerializable(typeof(ColorsSettings))]
[JsonSerializable(typeof(MaterialLook))]
[JsonSerializable(typeof(CameraRigSettings))]
[JsonSerializable(typeof(PieceLooks))]
[JsonSerializable(typeof(PickupLooks))]
[JsonSerializable(typeof(ScoreLooks))]
[JsonSerializable(typeof(SpawnSettingsAsset))]
[JsonSerializable(typeof(LevelPreset))]
[JsonSerializable(typeof(SkinCatalog))]
[JsonSerializable(typeof(SkinAsset))]
[JsonSerializable(typeof(MenuSettings))]
[JsonSerializable(typeof(AchievementDefinitions))]
[JsonSerializable(typeof(AchievementsSave))]
[JsonSerializable(typeof(StoreSave))]
internal sealed partial class GameJson : JsonSerializerContext
{
    /// <summary>
    /// The runtime calls this once, before any other code of this assembly uses a static field or
    /// method, so it must stay static, parameterless and non-generic.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's readers are in place before it reads its first file.")]
    internal static void RegisterReaders() => JsonMetadata.Register(Default);
}
