// Placeholder entry point so the solution builds until the real host lands.
return 0;
