// The downloads: newest first, each with its name, size and state, cancel while it arrives, retry
// once it failed or was cancelled, and the folder they are saved in. Changes arrive as they happen.
(() => {
  'use strict';
  const { h } = GantrelPages;
  // Passed as the request's timeout, in milliseconds. If the request fails, the list is left as
  // the notices have built it and only the status line changes.
  const ANSWER_TIMEOUT_MS = 10000;

  // Zero, negative, missing and NaN counts all fail the test and give an empty string, so callers
  // add their own "0 bytes". Otherwise the value is divided by 1024 until it is below 1024 or the
  // unit is GB: 1536 gives "1.5 KB", 500 gives "500 bytes", and 2048 GB stays "2048.0 GB".
  const size = (bytes) => {
    if (!(bytes > 0)) {
      return '';
    }
    const units = ['bytes', 'KB', 'MB', 'GB'];
    let value = bytes;
    let unit = 0;
    while (value >= 1024 && unit < units.length - 1) {
      value /= 1024;
      unit += 1;
    }
    return `${unit === 0 ? value : value.toFixed(1)} ${units[unit]}`;
  };

  const stateText = (item) => {
    switch (item.State) {
      case 'in progress':
        // A total that is zero or missing would make the percentage meaningless, so only the
        // received amount is shown then. Rounding down keeps "100 %" back until everything has
        // arrived: 999 of 1000 bytes shows as 99 %.
        return item.TotalBytes > 0
          ? `${Math.floor((100 * item.ReceivedBytes) / item.TotalBytes)} % of ${size(item.TotalBytes)}`
          : `${size(item.ReceivedBytes) || '0 bytes'} so far`;
      case 'completed':
        return `${size(item.TotalBytes) || '0 bytes'}, saved`;
      case 'cancelled':
        return 'Cancelled';
      default:
        return 'Failed';
    }
  };

  GantrelPages.register('downloads', {
    title: 'Downloads',
    render(root, params, page) {
      const list = h('ul', { className: 'downloads', id: 'downloads-list' });
      const status = h('p', { className: 'status', id: 'downloads-status', role: 'status' });
      const folder = h('p', { className: 'downloads-folder', id: 'downloads-folder' });
      const openFolder = h('button', { type: 'button', id: 'open-folder' }, 'Open folder');
      openFolder.addEventListener('click', () => GantrelBridge.send('DOWNLOADS_FOLDER_OPEN_REQUESTED'));
      root.append(
        h('header', { className: 'page-header downloads-header' }, h('h1', { text: 'Downloads' }), openFolder),
        folder, list, status);

      // Keyed by download Id and filled from both the notices and the answer below. The list is
      // redrawn from this map each time, so a repeated Id replaces its row instead of adding one.
      const items = new Map();
      const entry = (item) => {
        const buttons = [];
        if (item.State === 'in progress') {
          buttons.push(h('button', { type: 'button', className: 'cancel', on: { click: () => GantrelBridge.send('DOWNLOAD_CANCEL_REQUESTED', { value: item.Id }) } }, 'Cancel'));
        } else if (item.State === 'cancelled' || item.State === 'failed') {
          buttons.push(h('button', { type: 'button', className: 'retry', on: { click: () => GantrelBridge.send('DOWNLOAD_RETRY_REQUESTED', { value: item.Id }) } }, 'Retry'));
        }
        // The state doubles as a class name, and the space in "in progress" would split it into
        // two classes, so it becomes "in-progress".
        return h('li', { className: `download ${item.State.replace(' ', '-')}`, dataset: { id: item.Id } },
          h('span', { className: 'download-text' },
            h('span', { className: 'download-name', text: item.FileName || 'download' }),
            h('span', { className: 'download-state', text: stateText(item) }),
            h('span', { className: 'download-address', text: item.Url || '' })),
          buttons);
      };
      const show = () => {
        // StartedAt is compared as text, later values first; String() keeps a missing value from
        // throwing.
        const sorted = [...items.values()].sort((a, b) => String(b.StartedAt).localeCompare(String(a.StartedAt)));
        list.replaceChildren(...sorted.map(entry));
        status.textContent = sorted.length === 0 ? 'Nothing was downloaded yet.' : '';
      };

      // Listening starts before the request is sent, so a change that comes while the answer is
      // under way is kept.
      const stop = GantrelBridge.on('DOWNLOAD_CHANGED', (message) => {
        if (page.isCurrent() && message.value && typeof message.value.Id === 'string') {
          items.set(message.value.Id, message.value);
          show();
        }
      });
      page.onLeave(stop);

      GantrelBridge.request('DOWNLOADS_REQUEST', {}, { timeout: ANSWER_TIMEOUT_MS }).then((answer) => {
        if (!page.isCurrent()) {
          return;
        }
        const value = (answer && answer.value) || {};
        folder.textContent = value.folder ? `Saved in ${value.folder}` : '';
        for (const item of Array.isArray(value.downloads) ? value.downloads : []) {
          // An Id already present came from a notice received since the page opened, and the
          // answer may hold an older state of it.
          if (item && typeof item.Id === 'string' && !items.has(item.Id)) {
            items.set(item.Id, item);
          }
        }
        // Needed for an empty answer too, since this call writes the "nothing yet" text.
        show();
      }, () => {
        status.textContent = 'The downloads could not be read.';
      });
    },
  });
})();
