namespace Tessamoor.Fuzz;

/// <summary>The reader's call on one input; it returns when the input was read or rejected with a documented error.</summary>
internal delegate void FuzzAction(ReadOnlySpan<byte> input);

/// <summary>One reader under fuzzing: the call that may only reject input with its documented errors, and its seeds.</summary>
internal sealed record FuzzTarget(string Name, string Covers, FuzzAction Run, Func<SourceTree, IEnumerable<Seed>> Seeds);

/// <summary>One input of a seed corpus, named after the real file it comes from.</summary>
internal sealed record Seed(string Name, byte[] Bytes);
