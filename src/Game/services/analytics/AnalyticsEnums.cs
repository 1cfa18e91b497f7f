/*
 * Event kinds that a provider translates into its own SDK's codes.
 */
namespace Kernel.Analysis;

public enum ProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}

public enum ResourceFlowType
{
    Source = 0,
    Sink = 1,
}
