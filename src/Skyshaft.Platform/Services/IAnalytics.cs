namespace Skyshaft.Platform.Services;

/// <summary>Custom analytics events with typed named values, in order.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values);
}
