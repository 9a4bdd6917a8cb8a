namespace Heist.Platform.Sdk.Ads;

/// <summary>Why a load failed. The codes follow the usual meanings: 0 internal, 1 invalid request, 2 network, 3 no fill.</summary>
public sealed class LoadAdError : AdError
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    private readonly ResponseInfo? _response;

    public LoadAdError(int code, string message, ResponseInfo? response = null) : base(code, message) => _response = response;

    public ResponseInfo? GetResponseInfo() => _response;
}
