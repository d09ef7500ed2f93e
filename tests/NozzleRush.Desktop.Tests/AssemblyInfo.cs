// The window tests share one virtual X server, which refuses connections now and then when many clients connect at
// once; one game window at a time keeps it answering.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
