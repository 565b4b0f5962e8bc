// Every test drives windows on one virtual display and sends keys to the focused one: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
