namespace Heist.Platform.Sdk.Ads;

/// <summary>Why a show failed (or, as <see cref="LoadAdError"/>, a load). Its text form is what goes into logs.</summary>
public class AdError
{
    public const string NetworkDomain = "local test network";

    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain => NetworkDomain;

    public override string ToString() => $"{Message} (code {Code}, {Domain})";
}
