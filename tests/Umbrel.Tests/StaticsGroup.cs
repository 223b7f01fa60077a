using Xunit;

namespace Umbrel.Tests;

/// <summary>Tests that touch process-wide statics run one after another and reset what they touch.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsGroup { }
