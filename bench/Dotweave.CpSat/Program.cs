using System.Globalization;
using Dotweave.CpSat;

// Dotweave.CpSat: the level tool's solver against CP-SAT on the same boards (README.md beside this file).
//   check [OUT]                             both solvers agree on small boards with none, one and more solutions
//                                           (OUT: the boards they disagree on, with CP-SAT's solutions)
//   cross FILE... [--out OUT]               the same on every level of some level files
//   bench --solver ours|cpsat [options] FILE...
//         --workers N                       CP-SAT's search workers (default 1; 0 leaves the number to CP-SAT)
//         --colouring number|per-colour     how the CP-SAT model holds a node's colour (default number)
//         --only solve|unique               one of the two tasks only
//         --every K                         every K-th level of each file only (default 1)
//         --time-limit SECONDS              per board and task (default 30)
//         --tsv PATH                        one line per board and task
//         --unique-by listing|no-good          one search listing solutions up to two (default), or solve, forbid, solve again
//         --params TEXT                     CP-SAT parameters after the workers (default the tuned ones; "default": none)
//   second FILE OUT                         writes each level CP-SAT finds a second solution for, with both solutions
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Dotweave.CpSat check [OUT] | cross FILE... [--out OUT] | bench --solver ours|cpsat [--workers N] [--colouring number|per-colour] [--only solve|unique] [--every K] [--time-limit S] [--tsv PATH] [--params TEXT] [--unique-by listing|no-good] FILE... | second FILE OUT");
    return args.Length == 0 ? 2 : 0;
}
try
{
    return args[0] switch
    {
        "check" => AgreementCheck.Run(args.Length > 1 ? args[1] : null),
        "bench" => SolverBench.Run(args[1..]),
        "second" => SecondSolutions.Run(args[1..]),
        "cross" => AgreementCheck.Cross(args[1..]),
        _ => throw new ArgumentException($"unknown command '{args[0]}'"),
    };
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
