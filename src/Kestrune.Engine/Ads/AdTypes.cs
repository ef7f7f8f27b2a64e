namespace Kestrune.Engine;

/// <summary>Where a banner sits on the screen, as an ad SDK names the spots.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard phone banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What an ad load asks for. The game asks with no options, so a request carries none yet.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>The kinds of ad a network serves.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>What a network reports about one ad.</summary>
public enum AdEvent { Loaded, FailedToLoad, Opening, FailedToShow, EarnedReward, Closed }

/// <summary>Where an ad stands, as the main thread has heard it.</summary>
public enum AdState { New, Loading, Loaded, FailedToLoad, Showing, Closed }

/// <summary>Arguments of a failed load or a failed show: the network's message.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched rewarded video pays.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
