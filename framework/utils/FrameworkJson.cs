using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Bounce.Engine.Data;
using Tarnix.Analytics;
using Tarnix.Audio;
using Tarnix.Bridge;
using Tarnix.GameSave;
using Tarnix.Localization;
using Tarnix.Manager;
using Tarnix.Shop;
using Tarnix.Spread;

namespace Tarnix.Utils;

/// <summary>
/// Compiled member lists of the framework's files (settings, tables, the save, the makers' server's
/// replies): read at every start, so they are not worked out by reflection each time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(LocalizationData))]
[JsonSerializable(typeof(LocalizationSettings))]
[JsonSerializable(typeof(AudioSettingsAsset))]
[JsonSerializable(typeof(Tarnix.GameSave.GameSave))]
[JsonSerializable(typeof(AdsConfig))]
[JsonSerializable(typeof(AdsResult))]
[JsonSerializable(typeof(SpreadConfig))]
[JsonSerializable(typeof(MarketInfo))]
[JsonSerializable(typeof(EventData))]
[JsonSerializable(typeof(ItemCategory))]
[JsonSerializable(typeof(Item))]
[JsonSerializable(typeof(ItemPurchasable))]
[JsonSerializable(typeof(ItemUnlockable))]
[JsonSerializable(typeof(ItemUpgradable))]
[JsonSerializable(typeof(Tarnix.UI.Theme))]
internal sealed partial class FrameworkJson : JsonSerializerContext
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The framework's readers are in place before it reads its first file.")]
    internal static void RegisterReaders() => JsonMetadata.Register(Default);
}
