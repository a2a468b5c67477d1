namespace Vorrel.Analytics;

/// <summary>A rule's matcher: the limited event to send for these parameters, or null.</summary>
public delegate string? process_event_method(Dictionary<string, object>? parameters);
