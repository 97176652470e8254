/*
 * Groups the test classes that share static engine state, so that xUnit runs them one at a time.
 */
namespace Tinker.Tests;

[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection
{
}
