namespace Heist.Platform.Sdk.Analytics;

/// <summary>How long the uploader waits after a failed upload: the first wait doubles after each failure up to the longest.</summary>
public sealed record UploadTiming(TimeSpan FirstRetry, TimeSpan LongestRetry, TimeSpan RequestTimeout)
{
    public static UploadTiming Default { get; } = new(TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(2), TimeSpan.FromSeconds(15));

    public TimeSpan RetryAfter(int failures)
    {
        double seconds = FirstRetry.TotalSeconds * Math.Pow(2, Math.Min(failures - 1, 30));
        return TimeSpan.FromSeconds(Math.Min(seconds, LongestRetry.TotalSeconds));
    }
}
