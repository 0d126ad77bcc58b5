using System.Text.Json.Serialization;
using Tarnix.Manager;

namespace Tarnix.Shop;

/// <summary>An item that unlocks itself once a condition is reached; its save's unlock flag plays no part.</summary>
[Serializable]
public sealed class ItemUnlockable : Item
{
    public enum Type
    {
        PROGRESS = 0,
        STARS = 1,
        USER_PREF = 2,
        LOGINS = 3,
    }

    public Type type;
    /// <summary>Name of the save value compared for <see cref="Type.USER_PREF"/>.</summary>
    public string key = "";
    public float threshold;

    [JsonIgnore]
    public override bool unlocked
    {
        get
        {
            var saves = TarnixManager.gameSaveManager;
            if (save == null || saves == null) return false;
            return type switch
            {
                // The framework keeps no progress or star counts: both are always 0.
                Type.PROGRESS or Type.STARS => threshold <= 0f,
                Type.USER_PREF => saves.GetUserPref(key, 0f).value > threshold,
                Type.LOGINS => threshold <= saves.GetPlayerLog().logTimes,
                _ => false,
            };
        }
    }
}
