using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Generation;

/// <summary>
/// How the ordinary stretches of a level are built: a weighted choice of a stretch kind, then one
/// of four builders. The builders keep gaps fair through
/// <see cref="SpawnSettingsHandler.AdditionalSpaceBeforePlatform"/>: a stretch never opens with more
/// gap columns than the largest allowed gap minus the unlandable columns the previous stretch left.
/// </summary>
public class PlatformsSettingsContainer
{
    public const string PercentageOutOfBoundsMessage = "Random percentage is out of bounds. Fix platforms spawn percentages. Outdone percentage : ";

    /// <summary>Smallest opening gap as a fraction of the largest allowed gap.</summary>
    public float minDistanceRatio;
    /// <summary>Largest opening gap as a fraction of the largest allowed gap.</summary>
    public float maxDistanceRatio;
    public List<PlatformSpawnSettings> platfromsSpawnSettings = new();

    internal static readonly Vector3 EnergyFieldOffset = new(0f, 2f, 0f);
    internal static readonly Vector3 PowerUpOffset = new(0f, 0.1f, 0f);

    /// <summary>The next ordinary stretch; every element lies at <paramref name="platformHeight"/>.</summary>
    public QueueElement[] GetRandomPlatformSpawnQueue(float platformHeight)
    {
        var stretch = new List<QueueElement>();
        AppendRandomPlatformSpawnQueue(stretch, platformHeight);
        return stretch.ToArray();
    }

    /// <summary>Appends the next ordinary stretch to <paramref name="into"/>, so the course queue grows without a copy per stretch; returns the kind of its block.</summary>
    public PlatformType AppendRandomPlatformSpawnQueue(List<QueueElement> into, float platformHeight)
    {
        var settings = GetRandomPlatformSettings();
        switch (settings.basicPlatformType)
        {
            case PlatformType.Spiked: AppendSpikedPlatformSpawnQueue(into, settings, platformHeight); break;
            case PlatformType.Moving: AppendMovingPlatformSpawnQueue(into, settings, platformHeight); break;
            case PlatformType.Mob: AppendMobPlatformSpawnQueue(into, settings, platformHeight); break;
            default: AppendStandartPlatformSpawnQueue(into, settings, platformHeight); break;
        }
        return settings.basicPlatformType;
    }

    internal PlatformSpawnSettings GetRandomPlatformSettings()
    {
        if (platfromsSpawnSettings.Count == 0)
        {
            // The loader rejects such data; a hand-made record still gets a plain stretch.
            Log.Error("Platform spawn settings list is empty; using a single plain platform.");
            return new PlatformSpawnSettings();
        }
        int r = GameRandom.Range(1, 101);
        int sum = 0;
        for (int i = 0; i < platfromsSpawnSettings.Count; i++)
        {
            sum += platfromsSpawnSettings[i].platformSpawnPercentage;
            if (r <= sum) return platfromsSpawnSettings[i];
        }
        Log.Error(PercentageOutOfBoundsMessage + r + ".");
        return platfromsSpawnSettings[0];
    }

    /// <summary>Draws the opening gap's ratio; a minimum above the maximum fixes the maximum in place.</summary>
    internal float GetRandomDistanceRatio()
    {
        if (minDistanceRatio > maxDistanceRatio) maxDistanceRatio = minDistanceRatio;
        return GameRandom.Range(minDistanceRatio, maxDistanceRatio);
    }

    private int DrawOpeningGap(int maxOffset) => (int)(GetRandomDistanceRatio() * maxOffset);

    // Columns already owed by the previous stretch shorten this one's opening gap; never below zero.
    private static int FitGap(int gap, int owed, int maxOffset) => owed + gap > maxOffset ? Math.Max(0, maxOffset - owed) : gap;

    // The opening gap, shortened by the columns the previous stretch left owed, which are then settled.
    private int TakeOpeningGap(int maxOffset)
    {
        int gap = FitGap(DrawOpeningGap(maxOffset), SpawnSettingsHandler.AdditionalSpaceBeforePlatform, maxOffset);
        SpawnSettingsHandler.AdditionalSpaceBeforePlatform = 0;
        return gap;
    }

    // The block's length, the plain columns around it and how many of those come first, drawn in that order.
    private static (int block, int extra, int offset) DrawBlock(PlatformSpawnSettings settings)
    {
        int block = Math.Max(0, settings.GetRandomBasicPlatformsAmount());
        int extra = Math.Max(0, settings.GetRandomExtraPlatformsAmount());
        return (block, extra, GameRandom.Range(0, extra + 1));
    }

    // Gap columns, then plain ones with the block of <type> starting <offset> columns in; returns where they start.
    private static int LayOut(List<QueueElement> into, PlatformType type, float platformHeight, int gap, int block, int extra, int offset)
    {
        int start = into.Count, length = gap + block + extra;
        int blockStart = gap + offset, blockEnd = blockStart + block;
        for (int i = 0; i < length; i++)
        {
            if (i < gap) into.Add(Gap(platformHeight));
            else if (i >= blockStart && i < blockEnd) into.Add(new QueueElement(type, platformHeight));
            else into.Add(new QueueElement(PlatformType.Normal, platformHeight));
        }
        return start;
    }

    private static void SetPayload(List<QueueElement> queue, int index, SpecialSpawnItem item)
    {
        var e = queue[index];
        e.specialSpawnItem = item;
        queue[index] = e;
    }

    internal void AppendStandartPlatformSpawnQueue(List<QueueElement> into, PlatformSpawnSettings settings, float platformHeight)
    {
        int gap = TakeOpeningGap(SpawnSettingsHandler.MaxAllowedPlatformsOffset);
        var (block, extra, offset) = DrawBlock(settings);

        int start = LayOut(into, settings.basicPlatformType, platformHeight, gap, block, extra, offset);
        int blockStart = gap + offset, blockEnd = blockStart + block;
        for (int i = blockStart; i < blockEnd; i++)
            if (SpawnSettingsHandler.SpawnPowerUp)
                SetPayload(into, start + i, PowerUp(SpawnSettingsHandler.GetPowerupType()));
    }

    internal void AppendSpikedPlatformSpawnQueue(List<QueueElement> into, PlatformSpawnSettings settings, float platformHeight)
    {
        int maxOffset = SpawnSettingsHandler.MaxAllowedPlatformsOffset;
        int owed = SpawnSettingsHandler.AdditionalSpaceBeforePlatform;
        int gap = FitGap(DrawOpeningGap(maxOffset), owed, maxOffset);

        var (block, extra, offset) = DrawBlock(settings);
        // A long gap is never followed directly by spikes: give the landing one plain column.
        if (offset == 0 && block + gap + owed > maxOffset)
        {
            offset = 1;
            if (extra == 0) extra = 1;
        }
        SpawnSettingsHandler.AdditionalSpaceBeforePlatform = 0;

        var type = settings.basicPlatformType;
        int start = LayOut(into, type, platformHeight, gap, block, extra, offset);
        int blockStart = gap + offset, blockEnd = blockStart + block, length = gap + block + extra;
        for (int i = gap; i < length; i++)
        {
            if (i >= blockStart && i < blockEnd) continue;
            if (SpawnSettingsHandler.SpawnPowerUp)
                SetPayload(into, start + i, PowerUp((PowerUpType)GameRandom.Range(0, SpawnSettingsHandler.PowerUpsCount)));
        }
        // Spikes at the very end cannot be landed on: the next stretch counts them as gap.
        if (offset == extra && type == PlatformType.Spiked)
            SpawnSettingsHandler.AdditionalSpaceBeforePlatform = block;
    }

    internal void AppendMobPlatformSpawnQueue(List<QueueElement> into, PlatformSpawnSettings settings, float platformHeight)
    {
        int gap = TakeOpeningGap(SpawnSettingsHandler.MaxAllowedPlatformsOffset);
        var (block, extra, offset) = DrawBlock(settings);

        var type = settings.basicPlatformType;
        int length = gap + block + extra;
        int blockStart = gap + offset, blockEnd = blockStart + block;
        for (int i = 0; i < length; i++)
        {
            if (i < gap) into.Add(Gap(platformHeight));
            else if (i >= blockStart && i < blockEnd)
            {
                bool combo = type == PlatformType.Jump || GameRandom.Range(0, 2) == 0;
                into.Add(new QueueElement(type, platformHeight, i == blockStart ? Mob(block) : null, combo));
            }
            else into.Add(new QueueElement(PlatformType.Normal, platformHeight));
        }
    }

    internal void AppendMovingPlatformSpawnQueue(List<QueueElement> into, PlatformSpawnSettings settings, float platformHeight)
    {
        int maxOffset = SpawnSettingsHandler.MaxAllowedPlatformsOffset;
        int owed = SpawnSettingsHandler.AdditionalSpaceBeforePlatform;
        int gap = DrawOpeningGap(maxOffset);
        int block = Math.Max(0, settings.GetRandomBasicPlatformsAmount());
        int room = Math.Max(0, settings.GetRandomExtraPlatformsAmount());

        if (room + gap + owed > maxOffset)
        {
            gap = maxOffset - room - owed;
            if (gap <= 0)
            {
                room = room + gap - 1;
                gap = 1;
                if (room <= 0)
                {
                    // No room to travel: a plain run instead of the group.
                    SpawnSettingsHandler.AdditionalSpaceBeforePlatform = 0;
                    for (int i = 0; i < block; i++) into.Add(new QueueElement(PlatformType.Normal, platformHeight));
                    return;
                }
            }
        }
        // The room the group travels over is unlandable while the group is away.
        SpawnSettingsHandler.AdditionalSpaceBeforePlatform = room + 1;

        // A group without pieces would never be placed, so never handed back.
        var payload = block > 0 ? MovingPlatformSpawnSettings.Rent(block, room) : null;
        var type = settings.basicPlatformType;
        int length = gap + block + room;
        for (int i = 0; i < length; i++)
        {
            if (i >= gap && i < gap + block) into.Add(new QueueElement(type, platformHeight, payload));
            else into.Add(Gap(platformHeight));
        }
    }

    private static QueueElement Gap(float platformHeight) => new(PlatformType.Shield, platformHeight);

    // Power-up and mob payloads are never changed once made, so columns share one per kind or length.
    private static readonly PowerUpSpawnSettings?[] PowerUps = new PowerUpSpawnSettings?[SpawnSettingsHandler.PowerUpsCount];
    private static MobSpawnSettings?[] _mobs = new MobSpawnSettings?[16];

    private static PowerUpSpawnSettings PowerUp(PowerUpType type)
    {
        if ((uint)type >= (uint)PowerUps.Length) return new(type, PowerUpOffset);
        return PowerUps[(int)type] ??= new(type, type == PowerUpType.EnergyField ? EnergyFieldOffset : PowerUpOffset);
    }

    private static MobSpawnSettings Mob(int groundPlatformsAmount)
    {
        if (groundPlatformsAmount >= _mobs.Length) Array.Resize(ref _mobs, groundPlatformsAmount * 2);
        return _mobs[groundPlatformsAmount] ??= new MobSpawnSettings(groundPlatformsAmount);
    }
}
