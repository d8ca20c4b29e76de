// Analyzer findings answered one by one: each name or shape below is kept on purpose, for the reason given.
using System.Diagnostics.CodeAnalysis;

// The engine API the game's scene code is written against names these kinds by the value they carry.
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~F:Crowbot.Platform.Animation.AnimatorControllerParameterType.Float", Justification = "The animator's parameter kinds are named by their value type.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~F:Crowbot.Platform.Animation.AnimatorControllerParameterType.Int", Justification = "The animator's parameter kinds are named by their value type.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~M:Crowbot.Platform.Tweens.Tween.Float(System.Single,System.Single,System.Single,System.Action{System.Single},System.Boolean)~Crowbot.Platform.Tweens.TweenHandle", Justification = "A tween is named by the value it moves.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~P:Crowbot.Platform.UI.EventSystem.pointer", Justification = "The pointer is the mouse or touch pointer, not a memory address.")]
[assembly: SuppressMessage("Naming", "CA1711", Scope = "type", Target = "~T:Crowbot.Platform.Rendering.CameraClearFlags", Justification = "Named for the camera's clearFlags it sets, as scene code knows it.")]
[assembly: SuppressMessage("Naming", "CA1716", Scope = "member", Target = "~P:Crowbot.Platform.Animation.TimelineTrack.end", Justification = "A track's start and end; the assembly is only used from C#.")]

// The world frees what its systems own when it is disposed (OnWorldDisposed), not through IDisposable.
[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Crowbot.Platform.Audio.AudioSystem", Justification = "OnWorldDisposed closes the output.")]
// The writer only wraps the store's own in-memory buffer: nothing is left to free.
[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Crowbot.Platform.Storage.PreferenceStore", Justification = "The writer holds no handle, only the store's buffer.")]

// A mixer's voices and a tween system's records are given back by their owner; the calls read as the owner's.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~P:Crowbot.Platform.Audio.VoiceMixer.Count", Justification = "The mixer's voice count; fixed capacity today.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Crowbot.Platform.Audio.VoiceMixer.Release(Crowbot.Platform.Audio.Voice@)", Justification = "The mixer gives its own voice slots back.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Crowbot.Platform.Tweens.TweenSystem.Stop(Crowbot.Platform.Tweens.TweenRecord)", Justification = "A tween is stopped by the system that runs it, as it is finished by it.")]
// The physics scene's parts answer the facade's calls alike, whether or not this one needs the part's state.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Crowbot.Platform.Physics.PoseSync.ApplyMotionType(Crowbot.Platform.Physics.Rigidbody)", Justification = "Reached through the scene facade like the part's other operations.")]
