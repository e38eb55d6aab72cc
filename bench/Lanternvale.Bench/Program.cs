// Ends at once with exit code 0, success to the calling shell, and starts no benchmark.
return 0;
