/*
 * Supplies the datum, token and factories that the token storage tests plug in; the data write to
 * a journal list passed in from outside, so one list shows the order of events across them.
 */
using Tokens;

namespace Game.Tests.Core.Tokens;

/// <summary>A datum that writes its life into a shared journal.</summary>
internal sealed class Datum(string name, List<string> journal) : ITemporaryData
{
    public readonly string name = name;
    /// <summary>
    /// A count rather than a flag, so a second disposal shows.
    /// </summary>
    public int disposed;
    public void OnCreateTokens() => journal.Add("held " + name);
    public void OnRemoveTokens() => journal.Add("idle " + name);
    public void Dispose()
    {
        disposed++;
        journal.Add("dropped " + name);
    }
}

internal sealed class DatumToken(Datum datum, Action<Token> release) : Token(release)
{
    public readonly Datum datum = datum;
}

internal sealed class Factories(List<string> journal) : ITokenFactory<DatumToken, Datum>, IDataFactory<Datum, int>
{
    public int made;
    public DatumToken Create(Datum data, Action<Token> onTokenRelease) => new(data, onTokenRelease);
    /// <summary>
    /// The counter keeps names apart for equal keys: key 7 gives 7#0, then 7#1.
    /// </summary>
    public Datum Create(int key) => new($"{key}#{made++}", journal);
}
