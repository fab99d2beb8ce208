namespace Quarterturn.Game.Input;

/// <summary>A group of the help's list of keys: its heading (a catalogue entry) and the scopes it lists.</summary>
public sealed record KeyGroup(string HeadingId, BindingScope[] Scopes);
