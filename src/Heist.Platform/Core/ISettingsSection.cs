using System.Text.Json.Serialization.Metadata;

namespace Heist.Platform.Core;

/// <summary>
/// A section of settings.json. Its JSON contract is source-generated beside it (a <c>JsonSerializerContext</c>
/// made on <see cref="Settings.NewJsonOptions"/>), so that reading and writing it needs no reflection.
/// </summary>
public interface ISettingsSection<TSelf> where TSelf : class, ISettingsSection<TSelf>, new()
{
    static abstract JsonTypeInfo<TSelf> Json { get; }
}
