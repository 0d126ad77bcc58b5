/*
 * Checks that JSON going through the game's own serializer options matches what plain reflection
 * gives. ShippedFiles pairs asset paths with the types they hold, from the fixed Files list and
 * from the .json files found in Folders, and the theory reads every pair both ways. Both results
 * are then written by the same reflection options, so a difference in the text can only come from
 * the reading. The last test goes the other way with two save objects: it compares the written
 * text, then reads the bytes back with StoredJson.ReadOptions.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Bounce.Engine.Data;
using Tarnix.Localization;
using Tarnix.Manager;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Skins;
using Bounce.Game.TemplateKit;
using Bounce.Game.Ui;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Flow;

/// <summary>
/// The compiled member lists must read every shipped file exactly as reflection does: a member they
/// missed would silently keep its code default in the game.
/// </summary>
public sealed class CompiledJsonTests
{
    /// <summary>
    /// Copying the game's options and replacing only the resolver keeps the other settings equal,
    /// so the source of the member lists is the one thing that differs.
    /// </summary>
    private static readonly JsonSerializerOptions ReadByReflection = new(Json.ReadOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
    private static readonly JsonSerializerOptions WriteByReflection = new(Json.WriteIndentedOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Running a module constructor that has already run does nothing, so this is harmless when
    /// other tests used the assemblies first.
    /// </summary>
    static CompiledJsonTests()
    {
        // The assemblies register their lists when first used; these tests may come first.
        RuntimeHelpers.RunModuleConstructor(typeof(GameFlowSettings).Module.ModuleHandle);
        RuntimeHelpers.RunModuleConstructor(typeof(GameSettings).Module.ModuleHandle);
    }

    /// <summary>
    /// A new settings file outside the folders below is compared only once it is added here with
    /// its type.
    /// </summary>
    private static readonly (string path, Type type)[] Files =
    {
        (GameFlowSettings.AssetPath, typeof(GameFlowSettings)),
        (PlayerSettings.AssetPath, typeof(PlayerSettings)),
        (ComboSettings.AssetPath, typeof(ComboSettings)),
        (PlayerAppearanceSettings.AssetPath, typeof(PlayerAppearanceSettings)),
        (SoundSettingsAsset.AssetPath, typeof(SoundSettingsAsset)),
        (CameraRigFactory.SettingsAsset, typeof(CameraRigSettings)),
        (ColorsSettings.AssetPath, typeof(ColorsSettings)),
        (PlatformTemplates.LooksAsset, typeof(PieceLooks)),
        (PickupTemplates.LooksAsset, typeof(PickupLooks)),
        (ScoreLooks.AssetPath, typeof(ScoreLooks)),
        (MenuSettings.AssetPath, typeof(MenuSettings)),
        (SkinCatalog.AssetPath, typeof(SkinCatalog)),
        (AchievementDefinitions.AssetPath, typeof(AchievementDefinitions)),
        ("game/generation/spawn_settings.json", typeof(SpawnSettingsAsset)),
        (GameSettings.AssetPath, typeof(GameSettings)),
        ("tarnix-demo/GameSettings.json", typeof(GameSettings)),
        (LocalizationSettings.AssetPath, typeof(LocalizationSettings)),
        (Tarnix.Audio.AudioSettingsAsset.AssetPath, typeof(Tarnix.Audio.AudioSettingsAsset)),
    };

    /// <summary>
    /// Listed when the theory collects its cases, so a new level, skin or word file is covered
    /// without an edit; subfolders are not searched.
    /// </summary>
    private static readonly (string folder, Type type)[] Folders =
    {
        (ColorsPresetLibrary.PresetsFolder, typeof(ColorsPreset)),
        (SpawnSettingsAsset.LevelsFolder, typeof(LevelPreset)),
        ("game/skins", typeof(SkinAsset)),
        ("game/words", typeof(LocalizationData)),
        ("tarnix/localization", typeof(LocalizationData)),
    };

    public static TheoryData<string, string> ShippedFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var (path, type) in Files) data.Add(path, type.AssemblyQualifiedName!);
        // The skin catalog is skipped when it turns up as a SkinAsset, because it holds another
        // type and already stands in Files. Ordinal order keeps the cases in the same sequence on
        // every machine.
        foreach (var (folder, type) in Folders)
            foreach (var file in Directory.GetFiles(Path.Combine(RepoAssets.Root, folder), "*.json").Order(StringComparer.Ordinal))
                if (Path.GetFileName(file) != Path.GetFileName(SkinCatalog.AssetPath) || type != typeof(SkinAsset))
                    data.Add(folder.TrimEnd('/') + "/" + Path.GetFileName(file), type.AssemblyQualifiedName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_file_reads_the_same_through_the_compiled_lists_as_by_reflection(string path, string typeName)
    {
        var type = Type.GetType(typeName, throwOnError: true)!;
        Assert.NotNull(Json.ReadOptions.GetTypeInfo(type).OriginatingResolver);
        // Without this check a type that fell back to the reflection resolver would be read the
        // same way twice, and the comparison would pass while testing nothing.
        Assert.IsNotType<DefaultJsonTypeInfoResolver>(Json.ReadOptions.GetTypeInfo(type).OriginatingResolver);
        var text = File.ReadAllText(Path.Combine(RepoAssets.Root, path));
        var compiled = JsonSerializer.Deserialize(text, type, Json.ReadOptions);
        var reflected = JsonSerializer.Deserialize(text, type, ReadByReflection);
        // Comparing text spares the settings types from defining equality, and a failure shows the
        // member that differs.
        Assert.Equal(JsonSerializer.Serialize(reflected, type, WriteByReflection), JsonSerializer.Serialize(compiled, type, WriteByReflection));
    }

    [Fact]
    public void A_save_written_through_the_compiled_lists_is_what_reflection_writes_and_reads_back_strictly()
    {
        var save = new AchievementsSave();
        var store = new StoreSave();
        foreach (var (value, type) in new (object, Type)[] { (save, typeof(AchievementsSave)), (store, typeof(StoreSave)) })
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(value, type, Json.WriteIndentedOptions);
            Assert.Equal(JsonSerializer.Serialize(value, type, WriteByReflection), System.Text.Encoding.UTF8.GetString(bytes));
            Assert.NotNull(JsonSerializer.Deserialize(bytes, type, StoredJson.ReadOptions));
        }
    }
}
