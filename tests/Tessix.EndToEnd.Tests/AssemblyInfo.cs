// The window tests share one display and its keyboard focus: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
