using Engine.Platform;
using Engine.Serialization;
using Gameplay.Blueprints.Castles;
using TextUtils;

namespace DynamicBlocks.Castles;

/// <summary>
/// The configuration's pre-saved castles, unpacked on first use and kept by id: the stored form
/// and the castle prepared for play, which every caller shares.
/// </summary>
public sealed partial class CastlesCache
{
    /// <summary>
    /// The stored castle in a castle text (base64 of raw deflate of ASCII JSON), or nothing for a
    /// blank text or one that cannot be decoded, inflated or parsed (logged).
    /// </summary>
    /// <remarks>The inflater stops past its size cap, so a small text from a download cannot expand without bound.</remarks>
    public static SerializableCastleData? TryUnpackCastleData(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            string json = Zipper.ZippedBase64ToAscii(text);
            return Json.Deserialize<SerializableCastleData>(json);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
    }
}
