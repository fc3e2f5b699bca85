/*
 * Hands the arguments to the matching subcommand and returns its result as the exit code.
 */
using System.CommandLine;
using Dotweave.Levels.Commands;

var root = new RootCommand("Dotweave level tool: make, check, solve and read level files")
{
    ValidateCommand.Create(),
    GenerateCommand.Create(),
    ShowCommand.Create(),
    SolveCommand.Create(),
};
return root.Parse(args).Invoke();
