// Game code keeps process-wide singletons and static tables, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The reliability proofs' helper process plays the levels' routes with the route runner.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("ProofChild")]
