// Engine statics (time, scenes, physics, tweens) are process-wide: tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
