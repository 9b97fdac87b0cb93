/*
 * Passes arguments, console streams and settings to ToolCli, whose result becomes the exit code.
 */
using Quillmere.Tools.Cli;
using Quillmere.Tools.Developer;

return await ToolCli.RunAsync(args, Console.Out, Console.Error, ToolSettings.FromProcess());
