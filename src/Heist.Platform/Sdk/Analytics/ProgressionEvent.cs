using System.Globalization;
using System.Text.Json;

namespace Heist.Platform.Sdk.Analytics;

/// <summary>One progression event as it is kept in the event log and sent to the service.</summary>
public sealed record ProgressionEvent(ProgressionStatus Status, string Environment, string Stage, DateTime Time, string Session, long Sequence)
{
    /// <summary>One line of the event log: a JSON object with status, environment, stage, UTC time, session and sequence number.</summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream(160);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("status", Status.ToString());
            json.WriteString("environment", Environment);
            json.WriteString("stage", Stage);
            json.WriteString("time", Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("session", Session);
            json.WriteNumber("seq", Sequence);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
