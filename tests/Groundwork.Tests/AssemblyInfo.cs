// The engine and the game keep class-wide state (the current engine, the game's singletons), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
