using System.Text.Json.Serialization;
using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Ads;

/// <summary>Whether network reachability is asked of the operating system or fixed by the settings.</summary>
[JsonConverter(typeof(ChoiceConverter<ReachabilityMode>))]
public enum ReachabilityMode { Auto, NotReachable, CarrierData, LocalArea }
