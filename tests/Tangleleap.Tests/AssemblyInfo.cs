// Game code keeps process-wide singletons and static tables, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
