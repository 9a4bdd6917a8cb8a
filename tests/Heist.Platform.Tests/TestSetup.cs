// The game's static access points (Instance fields, the play state) are process-wide, so the tests of this
// project run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
