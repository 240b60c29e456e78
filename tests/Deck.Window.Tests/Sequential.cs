// Real windows share one display and one pointer: a test clicking its window must not find another test's
// window on top of it, so the window tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
