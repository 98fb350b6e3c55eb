namespace Brakmora.Tests.Shared;

/// <summary>
/// One request <see cref="FaultyContentServer"/> received: times on the server's clock
/// (<see cref="FaultyContentServer.Now"/>), from the moment its head arrived to the moment the
/// answer was sent or given up; <see cref="End"/> is null while it is being answered.
/// </summary>
internal sealed record RecordedRequest(string Method, string Name, TimeSpan Start, TimeSpan? End, ContentFault? Fault);
