using System.Text.Json.Serialization;
using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Ads;

/// <summary>A failure the test network can be told to produce for every ad of a kind.</summary>
[JsonConverter(typeof(ChoiceConverter<AdFailure>))]
public enum AdFailure
{
    /// <summary>Loads fill as the fill rate says and shows succeed.</summary>
    None,
    /// <summary>Every load fails with a network error.</summary>
    Load,
    /// <summary>Loads succeed but every show fails.</summary>
    Show,
    /// <summary>Every load reports neither an ad nor an error, as a faulty network might.</summary>
    Empty,
}
