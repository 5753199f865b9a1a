using System.Globalization;

namespace Game.App.Profile;

/// <summary>A profile format version: numbers, so 1.10.1 is above 1.9.9.</summary>
public readonly struct Version : IComparable<Version>, IEquatable<Version>
{
    public readonly int major;
    public readonly int minor;
    public readonly int patch;

    public Version(int major, int minor, int patch)
    {
        this.major = major;
        this.minor = minor;
        this.patch = patch;
    }

    public Version(string? text) => (major, minor, patch) = Parse(text);

    /// <summary>
    /// Lenient on purpose: stored texts of old builds are read as well as they can be. A piece that
    /// is not a number counts as 0, missing pieces are 0 and pieces after the third are ignored.
    /// </summary>
    public static (int major, int minor, int patch) Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return (0, 0, 0);
        var pieces = text.Split('.');
        return (Piece(pieces, 0), Piece(pieces, 1), Piece(pieces, 2));
    }

    private static int Piece(string[] pieces, int index) =>
        index < pieces.Length && int.TryParse(pieces[index].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", major, minor, patch);

    public int CompareTo(Version other)
    {
        int c = major.CompareTo(other.major);
        if (c == 0) c = minor.CompareTo(other.minor);
        if (c == 0) c = patch.CompareTo(other.patch);
        return Math.Sign(c);
    }

    public bool Equals(Version other) => CompareTo(other) == 0;
    public override bool Equals(object? obj) => obj is Version other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(major, minor, patch);

    public static bool operator ==(Version a, Version b) => a.Equals(b);
    public static bool operator !=(Version a, Version b) => !a.Equals(b);
    public static bool operator <(Version a, Version b) => a.CompareTo(b) < 0;
    public static bool operator <=(Version a, Version b) => a.CompareTo(b) <= 0;
    public static bool operator >(Version a, Version b) => a.CompareTo(b) > 0;
    public static bool operator >=(Version a, Version b) => a.CompareTo(b) >= 0;
}
