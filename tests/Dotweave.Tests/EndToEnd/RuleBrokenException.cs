namespace Dotweave.Tests.EndToEnd;

/// <summary>A rule of play broke during random play; the message says how to replay it.</summary>
public sealed class RuleBrokenException : Exception
{
    public RuleBrokenException(string message) : base(message) { }
}
