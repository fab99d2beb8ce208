/*
 * Holds option descriptions as shared records; ToOption builds a fresh parser option from them on
 * each call, so one instance can serve several verbs.
 */
using Quarterturn.Platform;

namespace Quarterturn.Cli;

/// <summary>Options that several verbs share, so that they read the same in every verb's help.</summary>
internal static class CommonOptions
{
    /// <summary>
    /// The limits and default are only help text: CommandLine.GetSize enforces MinSide..MaxSide and
    /// takes its default from the caller, so keep them in step.
    /// </summary>
    public static readonly VerbOption Window = VerbOption.Value(
        "--window",
        "WxH",
        "Window size in pixels, each 64..8192 [default: 540x960]"
    );
    public static readonly VerbOption DataDir = VerbOption.Value(
        "--data-dir",
        "DIR",
        $"One folder for all the game's files [default: {AppFolders.DefaultsText(HostPlatform.Current)}]"
    );
    public static readonly VerbOption Seed = VerbOption.Value("--seed", "N", "Seed of the random numbers [default: 1]");
    public static readonly VerbOption Scene = VerbOption.Value(
        "--scene",
        "NAME",
        "Scene to open: game, keyboard-cube or grid-cell [default: game]"
    );
    /// <summary>
    /// Unix shells split commands at semicolons, so the value must be quoted there.
    /// </summary>
    public static readonly VerbOption Position = VerbOption.Value(
        "--position",
        "P",
        "Board to set after the start, as F=v,...;U=...;R=...;B=...;L=...;D=..."
    );
    /// <summary>
    /// Having no value name, it parses as a bool, read with CommandLine.Has.
    /// </summary>
    public static readonly VerbOption LogInput = VerbOption.Flag(
        "--log-input",
        "Print pointer events (and the board after each turn) on standard output"
    );
}
