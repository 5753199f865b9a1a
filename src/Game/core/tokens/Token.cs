namespace Tokens;

/// <summary>A disposable handle that knows whether it was disposed.</summary>
public interface IToken : IDisposable
{
    bool isDisposed { get; }
}

/// <summary>Base of the cache tokens: disposing calls the release callback once, then forgets it.</summary>
public abstract class Token : IToken
{
    private Action<Token>? m_onTokenReleased;

    protected Token(Action<Token>? onTokenRelease) => m_onTokenReleased = onTokenRelease;

    public bool isDisposed => m_onTokenReleased == null;

    public void Dispose()
    {
        var release = m_onTokenReleased;
        if (release == null) return;
        m_onTokenReleased = null;
        release(this);
        GC.SuppressFinalize(this);
    }
}

/// <summary>What a cached datum implements: freed when the cache drops it, told when it gains its first and loses its last token.</summary>
public interface ITemporaryData : IDisposable
{
    void OnCreateTokens();
    void OnRemoveTokens();
}

public interface ITokenFactory<CustomToken, Data> where CustomToken : Token
{
    CustomToken Create(Data data, Action<Token> onTokenRelease);
}

public interface IDataFactory<Data, Key>
{
    Data Create(Key key);
}

/// <summary>Idle-data rules of one cache, set with its owner's settings.</summary>
[Serializable]
public struct TemporaryTokensStorageConfig
{
    public int shortExpiredDataCapacity;
    public float shortTermTimer;
    public float longTermTimer;
    public bool allowImmediateClear;
}
