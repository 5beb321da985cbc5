// Game code keeps its state in statics (instances, events, the last drag direction): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
