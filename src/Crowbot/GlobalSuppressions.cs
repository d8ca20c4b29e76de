// Analyzer findings answered one by one: each shape below is kept on purpose, for the reason given.
using System.Diagnostics.CodeAnalysis;

// The world frees what its systems own when it is disposed (OnWorldDisposed), not through IDisposable.
[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Crowbot.AutoPlayer", Justification = "OnWorldDisposed closes the journal.")]
