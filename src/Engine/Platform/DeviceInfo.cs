using System.Security.Cryptography;

namespace Engine.Platform;

/// <summary>Facts about the device the game runs on.</summary>
public static class DeviceInfo
{
    /// <summary>Store key of the identifier; kept apart from game keys by its prefix.</summary>
    public const string IdentifierKey = "Platform.DeviceUniqueIdentifier";

    /// <summary>
    /// An identifier of this installation: 32 lowercase hexadecimal digits, made at random the
    /// first time it is asked for and kept in the default key-value store, so every later start
    /// gives the same one. Like any identifier, it is not to be logged.
    /// </summary>
    public static string DeviceUniqueIdentifier => IdentifierIn(KeyValueStore.Default);

    internal static string IdentifierIn(KeyValueStore store)
    {
        string id = store.GetString(IdentifierKey);
        if (id.Length > 0) return id;
        id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        store.SetString(IdentifierKey, id);
        store.Save();
        return id;
    }
}
