namespace TapGame.Platform.Contracts;

/// <summary>The answer of one GET: a network error means no answer came from the server at all.</summary>
public readonly record struct WebResult(bool NetworkError, int StatusCode);
