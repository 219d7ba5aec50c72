/*
 * Pairs a task's reward with its progress and claimed flag.
 */
using Morvix.Server.Domain;
using Morvix.Server.Domain.Tasks;

namespace Morvix.Server.Api.Records;

public sealed record GetTaskStatusData(CoinType RewardType, TaskType TaskType, int Reward, int OutOF, int Completed, bool Claimed);
