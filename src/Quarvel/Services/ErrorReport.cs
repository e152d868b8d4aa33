namespace Quarvel.Services;

/// <summary>One error report: six texts, each of which may be absent (null); an empty one counts as present.</summary>
public sealed record ErrorReport(string? Script, string? Method, string? Message, string? StackTrace, string? GameInformation, string? MultiplayerInformation);
