namespace Offers;

/// <summary>What an offer gives, derived from its reward.</summary>
public enum OfferType
{
    Bundle = 0,
    Castle = 1,
    InfiniteLives = 2,
}

/// <summary>The screens on which an offer may be forced; flags combine.</summary>
[Flags]
public enum OfferPlacement
{
    None = 0,
    MainScreen = 1,
    Map = 2,
    Workshop = 4,
}
